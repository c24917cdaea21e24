namespace Kelvane.Physics.Character.Controllers;

/// <summary>Keeps two characters that update side by side from changing the pair they share at the same time.</summary>
public class CharacterPairLocker(Entity characterBody)
{
    private static readonly Comparison<ICharacterTag> ByInstanceId = (x, y) => x.InstanceId.CompareTo(y.InstanceId);

    private readonly RawList<ICharacterTag> involvedCharacters = new();

    /// <summary>
    /// Locks the neighbouring characters and this one in ascending id order, which rules out deadlock.
    /// </summary>
    public void LockCharacterPairs()
    {
        var collidable = characterBody.collisionInformation;
        for (int i = 0; i < collidable.pairs.Count; i++)
        {
            if (collidable.OtherSideOfPair(i).Tag is ICharacterTag other)
                involvedCharacters.Add(other);
        }
        if (involvedCharacters.Count == 0)
            return;
        involvedCharacters.Add((ICharacterTag)collidable.Tag!);
        involvedCharacters.Elements.AsSpan(0, involvedCharacters.Count).Sort(ByInstanceId);
        foreach (var character in involvedCharacters)
            Monitor.Enter(character);
    }

    public void UnlockCharacterPairs()
    {
        for (int i = involvedCharacters.Count - 1; i >= 0; i--)
            Monitor.Exit(involvedCharacters.Elements[i]);
        involvedCharacters.Clear();
    }
}
