namespace Kelvane.Physics.Core.Collidables;

/// <summary>Breaks compound bodies apart, leaving every child where it was and moving as it did.</summary>
/// <remarks>
/// The forms that take collidables only move children and work out distributions; the forms that take entities also
/// share out the mass and call the matching repositioning.
/// </remarks>
public static class CompoundHelper
{
    /// <summary>Moves the chosen children into a new body. False, and no body, when none is chosen.</summary>
    /// <remarks>The new body is not added to a space and takes over neither material nor damping.</remarks>
    public static bool SplitCompound(
        Func<CompoundChild, bool> splitPredicate,
        Entity<CompoundCollidable> a,
        out Entity<CompoundCollidable>? b
    ) => SplitCompound(splitPredicate, a, out b, out _, out _);

    public static bool SplitCompound(
        Func<CompoundChild, bool> splitPredicate,
        Entity<CompoundCollidable> a,
        out Entity<CompoundCollidable>? b,
        out ShapeDistributionInformation distributionInfoA,
        out ShapeDistributionInformation distributionInfoB
    )
    {
        b = null;
        var part = new CompoundCollidable { Shape = a.CollisionInformation.Shape };
        if (Split(splitPredicate, a, part, ref b, out distributionInfoA, out distributionInfoB))
            return true;
        part.ShapeChangedHooked = false;
        return false;
    }

    /// <summary>Moves the chosen children into an existing body, whose earlier mass and pose are dropped.</summary>
    public static bool SplitCompound(
        Func<CompoundChild, bool> splitPredicate,
        Entity<CompoundCollidable> a,
        Entity<CompoundCollidable> b
    ) => SplitCompound(splitPredicate, a, b, out _, out _);

    public static bool SplitCompound(
        Func<CompoundChild, bool> splitPredicate,
        Entity<CompoundCollidable> a,
        Entity<CompoundCollidable> b,
        out ShapeDistributionInformation distributionInfoA,
        out ShapeDistributionInformation distributionInfoB
    )
    {
        Entity<CompoundCollidable>? existing = b;
        return Split(
            splitPredicate,
            a,
            b.CollisionInformation,
            ref existing,
            out distributionInfoA,
            out distributionInfoB
        );
    }

    /// <summary>Moves the chosen children to another collidable, and centres each side on its own children.</summary>
    public static bool SplitCompound(
        Func<CompoundChild, bool> splitPredicate,
        CompoundCollidable a,
        CompoundCollidable b,
        out ShapeDistributionInformation distributionInfoA,
        out ShapeDistributionInformation distributionInfoB,
        out Fix64 weightA,
        out Fix64 weightB
    )
    {
        (distributionInfoA, distributionInfoB, weightA, weightB) = (default, default, default, default);
        var moved = Detach(a, splitPredicate);
        if (moved.Count == 0)
            return false;
        moved.ForEach(b.Adopt);
        distributionInfoA = Rebalance(a, null, out weightA);
        distributionInfoB = Rebalance(b, null, out weightB);
        return true;
    }

    /// <summary>Puts both bodies of a split at their new centres, with the velocities that those points had.</summary>
    public static void SplitReposition(
        Entity a,
        Entity b,
        ref ShapeDistributionInformation distributionInfoA,
        ref ShapeDistributionInformation distributionInfoB,
        Fix64 weightA,
        Fix64 weightB
    )
    {
        var origin = FormerCenter(a, distributionInfoA.Center, weightA, distributionInfoB.Center, weightB);
        var before = a.MotionState;
        b.Rotation = a.Rotation;
        Shift(a, before, distributionInfoA.Center - origin);
        Shift(b, before, distributionInfoB.Center - origin);
    }

    /// <summary>Removes the chosen children and their share of the mass. False when none is chosen.</summary>
    /// <remarks>The contributions are the entry shapes' own distributions, indexed by shape index.</remarks>
    public static bool RemoveChildFromCompound(
        Entity<CompoundCollidable> compound,
        Func<CompoundChild, bool> removalPredicate,
        IList<ShapeDistributionInformation> childContributions
    ) => RemoveChildFromCompound(compound, removalPredicate, childContributions, out _);

    public static bool RemoveChildFromCompound(
        Entity<CompoundCollidable> compound,
        Func<CompoundChild, bool> removalPredicate,
        IList<ShapeDistributionInformation> childContributions,
        out ShapeDistributionInformation distributionInfo
    )
    {
        var collidable = compound.CollisionInformation;
        bool removed = RemoveChildFromCompound(
            collidable,
            removalPredicate,
            childContributions,
            out distributionInfo,
            out var weight,
            out var removedWeight,
            out var removedCenter
        );
        if (removed && collidable.children.Count > 0)
        {
            GiveMass(compound, collidable, compound.Mass * (weight / (weight + removedWeight)), distributionInfo);
            RemoveReposition(compound, ref distributionInfo, weight, removedWeight, ref removedCenter);
        }
        return removed;
    }

    /// <summary>Removes the chosen children and centres the collidable on those that remain.</summary>
    public static bool RemoveChildFromCompound(
        CompoundCollidable compound,
        Func<CompoundChild, bool> removalPredicate,
        IList<ShapeDistributionInformation> childContributions,
        out ShapeDistributionInformation distributionInfo,
        out Fix64 weight,
        out Fix64 removedWeight,
        out FixVector3 removedCenter
    )
    {
        (distributionInfo, weight) = (default, default);
        var removed = Detach(compound, removalPredicate);
        removedCenter = CenterOf(removed, null, out removedWeight);
        if (removed.Count == 0)
            return false;
        distributionInfo = Rebalance(compound, childContributions, out weight);
        return true;
    }

    /// <summary>Puts a body at its new centre after a removal, with the velocity that this point had.</summary>
    public static void RemoveReposition(
        Entity compound,
        ref ShapeDistributionInformation distributionInfo,
        Fix64 weight,
        Fix64 removedWeight,
        ref FixVector3 removedCenter
    )
    {
        var origin = FormerCenter(compound, distributionInfo.Center, weight, removedCenter, removedWeight);
        Shift(compound, compound.MotionState, distributionInfo.Center - origin);
    }

    /// <summary>A collidable over some of a shape's entries, offset so that its entity sits at their centre.</summary>
    public static CompoundCollidable CreatePartialCompoundCollidable(CompoundShape shape, IList<int> childIndices)
    {
        if (childIndices.Count == 0)
            throw new ArgumentException("Cannot create a compound from zero shapes.");
        var compound = new CompoundCollidable();
        foreach (int index in childIndices)
            compound.Adopt(CompoundCollidable.GetChild(shape, index));
        var center = CenterOf(compound.children, null, out var weight);
        if (weight <= F64.C0)
            throw new ArgumentException("Compound has zero total weight; invalid configuration.");

        compound.LocalPosition = -center;
        compound.hierarchy.Tree.Reconstruct(compound.children);
        compound.Shape = shape;
        return compound;
    }

    private static bool Split(
        Func<CompoundChild, bool> predicate,
        Entity<CompoundCollidable> a,
        CompoundCollidable part,
        ref Entity<CompoundCollidable>? b,
        out ShapeDistributionInformation infoA,
        out ShapeDistributionInformation infoB
    )
    {
        var rest = a.CollisionInformation;
        if (!SplitCompound(predicate, rest, part, out infoA, out infoB, out var weightA, out var weightB))
            return false;

        var mass = a.Mass;
        if (rest.children.Count > 0)
            GiveMass(a, rest, mass * (weightA / (weightA + weightB)), infoA);
        b ??= new Entity<CompoundCollidable>();
        GiveMass(b, part, mass * (weightB / (weightA + weightB)), infoB);
        SplitReposition(a, b, ref infoA, ref infoB, weightA, weightB);
        return true;
    }

    /// <summary>Takes the chosen children out of a compound, from its last child to its first.</summary>
    private static List<CompoundChild> Detach(CompoundCollidable compound, Func<CompoundChild, bool> predicate)
    {
        var detached = new List<CompoundChild>();
        for (int i = compound.children.Count - 1; i >= 0; i--)
        {
            var child = compound.children[i];
            if (!predicate(child))
                continue;
            compound.children.FastRemoveAt(i);
            child.CollisionInformation.events.Parent = null;
            detached.Add(child);
        }
        return detached;
    }

    /// <summary>
    /// Centres a compound on its current children. Without contributions, their shapes speak for them.
    /// </summary>
    private static ShapeDistributionInformation Rebalance(
        CompoundCollidable compound,
        IList<ShapeDistributionInformation>? contributions,
        out Fix64 weight
    )
    {
        var result = new ShapeDistributionInformation
        {
            Center = CenterOf(compound.children, contributions, out weight),
        };
        TensorSum inertia = default;
        foreach (var child in compound.children)
        {
            var (entry, own) = (child.Entry, OwnDistribution(child, contributions));
            result.Volume += own.Volume;
            inertia.Add(
                CompoundShape.UnitContribution(entry.LocalTransform, result.Center, own.VolumeDistribution),
                entry.Weight
            );
        }
        result.VolumeDistribution = inertia.Mean(weight);
        compound.Recenter(result.Center);
        return result;
    }

    private static FixVector3 CenterOf(
        IList<CompoundChild> children,
        IList<ShapeDistributionInformation>? contributions,
        out Fix64 weight
    )
    {
        PointSum sum = default;
        weight = F64.C0;
        foreach (var child in children)
        {
            var entry = child.Entry;
            sum.Add(OwnDistribution(child, contributions).Center + entry.LocalTransform.Position, entry.Weight);
            weight += entry.Weight;
        }
        return weight > F64.C0 ? sum.Mean(weight) : sum.Narrow();
    }

    private static ShapeDistributionInformation OwnDistribution(
        CompoundChild child,
        IList<ShapeDistributionInformation>? contributions
    ) =>
        contributions?[child.ShapeIndex]
        ?? new ShapeDistributionInformation
        {
            Volume = child.Entry.Shape.Volume,
            VolumeDistribution = child.Entry.Shape.volumeDistribution,
        };

    private static void GiveMass(
        Entity body,
        CompoundCollidable collidable,
        Fix64 mass,
        ShapeDistributionInformation info
    ) => body.Initialize(collidable, mass, info.VolumeDistribution * (mass * InertiaHelper.InertiaTensorScale));

    /// <summary>The point of the shape's frame that the body's position stands for until it is repositioned.</summary>
    private static FixVector3 FormerCenter(
        Entity body,
        FixVector3 centerA,
        Fix64 weightA,
        FixVector3 centerB,
        Fix64 weightB
    ) =>
        body.CollisionInformation is CompoundCollidable compound
            ? compound.FormerCenter
            : (centerA * weightA + centerB * weightB) / (weightA + weightB);

    private static void Shift(Entity body, MotionState from, FixVector3 localOffset)
    {
        var offset = FixQuaternion.Transform(localOffset, from.Orientation);
        body.Position = from.Position + offset;
        body.AngularVelocity = from.AngularVelocity;
        body.LinearVelocity = from.LinearVelocity + FixVector3.Cross(from.AngularVelocity, offset);
    }
}
