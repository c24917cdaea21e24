/*
 * Treats a pair's contacts and new candidates as one indexed run, Entries, and picks at most four
 * to keep. Both overloads find the deepest entry and the one farthest from it, then Select finds
 * the two extremes to either side of the line between them, and the resulting Selection tells
 * which indices stay. The contact list itself is not changed here: removals are handed back as
 * indices into it, so the caller must apply them before the list changes in any other way.
 */
namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>
/// Keeps the four contacts that support best: the deepest, the farthest from it, and the two widest across.
/// </summary>
/// <remarks>Contacts are scanned before candidates, and the first of equals wins.</remarks>
public static class ContactReducer
{
    /// <summary>Chooses among any number of contacts and candidates.</summary>
    public static void ReduceContacts(
        RawList<Contact> contacts,
        ref QuickList<ContactData> contactCandidates,
        RawList<int> contactsToRemove,
        ref QuickList<ContactData> toAdd
    )
    {
        var entries = new Entries(contacts, contactCandidates.Elements.AsSpan(0, contactCandidates.Count));
        if (entries.Count == 0)
            return;
        int deepest = entries.FindDeepest();
        int farthest = entries.FindFarthest(entries.Position(deepest));

        // When everything lies at one point, the first entry stands for all.
        var kept = farthest < 0 ? default : entries.Select(deepest, farthest, entries.SumNormals());
        // Candidates follow the contacts in the shared index: with three contacts, candidate 1 is
        // entry 4.
        for (int i = 0; i < contactCandidates.Count; i++)
        {
            if (kept.Contains(contacts.Count + i))
                toAdd.Add(ref contactCandidates.Elements[i]);
        }
        // The indices must be queued in rising order, because removal runs from the back and fills
        // each gap with the last contact.
        for (int i = 0; i < contacts.Count; i++)
        {
            if (!kept.Contains(i))
                contactsToRemove.Add(i);
        }
    }

    /// <summary>Decides whether a candidate replaces one of exactly four contacts, and queues that one.</summary>
    public static void ReduceContacts(
        RawList<Contact> contacts,
        ref ContactData contactCandidate,
        RawList<int> toRemove,
        out bool addCandidate
    )
    {
        if (contacts.Count != ContactManifoldConstraint.MaximumContacts)
            throw new ArgumentException(
                "Can only use this method to reduce contact lists with four contacts and a contact candidate."
            );
        var entries = new Entries(contacts, new(ref contactCandidate));
        int deepest = entries.FindDeepest();
        // When all five entries lie at one point the search gives −1, and entry 0 stands in so
        // that Select has a valid index.
        int farthest = Math.Max(entries.FindFarthest(entries.Position(deepest)), 0);
        var kept = entries.Select(deepest, farthest, contacts.Elements[0].Normal);

        addCandidate = kept.Contains(contacts.Count);
        if (!addCandidate)
            return;
        // With the candidate kept, at most three of the four contacts are kept too, so the loop
        // stops at index 3 or before. If entries 4, 0, 1 and 3 are kept, contact 2 is replaced.
        int replaced = 0;
        while (kept.Contains(replaced))
            replaced++;
        toRemove.Add(replaced);
    }

    /// <summary>
    /// One entry may fill several roles, so fewer than four may be kept. The default value is all
    /// zeros and keeps entry 0 alone.
    /// </summary>
    private readonly record struct Selection(int Deepest, int Farthest, int Minimum, int Maximum)
    {
        public bool Contains(int index) =>
            index == Deepest || index == Farthest || index == Minimum || index == Maximum;
    }

    /// <summary>The contacts followed by the candidates, under one index.</summary>
    private readonly ref struct Entries(RawList<Contact> contacts, ReadOnlySpan<ContactData> candidates)
    {
        /// <summary>
        /// A span parameter of a primary constructor cannot be used inside members, so a field
        /// holds it.
        /// </summary>
        private readonly ReadOnlySpan<ContactData> candidates = candidates;

        public int Count => contacts.Count + candidates.Length;

        public FixVector3 Position(int i) =>
            i < contacts.Count ? contacts.Elements[i].Position : candidates[i - contacts.Count].Position;

        /// <summary>
        /// The sum need not be a unit vector, since its length scales all extents in Select alike.
        /// Normals that cancel out would give no direction, so the first entry's normal then
        /// serves.
        /// </summary>
        public FixVector3 SumNormals()
        {
            FixVector3 sum = default;
            for (int i = 0; i < Count; i++)
                sum += Normal(i);
            return sum.LengthSquared() < Toolbox.Epsilon ? Normal(0) : sum;
        }

        public int FindDeepest()
        {
            int deepest = 0;
            for (int i = 1; i < Count; i++)
            {
                if (Depth(i) > Depth(deepest))
                    deepest = i;
            }
            return deepest;
        }

        /// <summary>−1 if no entry lies away from the point.</summary>
        public int FindFarthest(FixVector3 point)
        {
            int farthest = -1;
            Fix64 greatest = default;
            for (int i = 0; i < Count; i++)
            {
                var distanceSquared = (Position(i) - point).LengthSquared();
                if (distanceSquared > greatest)
                    (farthest, greatest) = (i, distanceSquared);
            }
            return farthest;
        }

        /// <summary>
        /// The cross product is at right angles to both the line and the normal, so each dot
        /// product measures sideways reach. With the deepest at (0, 0, 0), the farthest at (2, 0,
        /// 0) and the normal (0, 1, 0), it is (0, 0, −2): an entry at z = 1 has extent −2 and one
        /// at z = −1 has 2.
        /// </summary>
        public Selection Select(int deepest, int farthest, FixVector3 normal)
        {
            var across = FixVector3.Cross(Position(deepest) - Position(farthest), normal);
            int minimum = 0,
                maximum = 0;
            var least = FixVector3.Dot(Position(0), across);
            var greatest = least;
            for (int i = 1; i < Count; i++)
            {
                var extent = FixVector3.Dot(Position(i), across);
                if (extent < least)
                    (minimum, least) = (i, extent);
                if (extent > greatest)
                    (maximum, greatest) = (i, extent);
            }
            return new(deepest, farthest, minimum, maximum);
        }

        private FixVector3 Normal(int i) =>
            i < contacts.Count ? contacts.Elements[i].Normal : candidates[i - contacts.Count].Normal;

        private Fix64 Depth(int i) =>
            i < contacts.Count
                ? contacts.Elements[i].PenetrationDepth
                : candidates[i - contacts.Count].PenetrationDepth;
    }
}
