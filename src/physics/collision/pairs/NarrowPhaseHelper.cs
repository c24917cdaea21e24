/*
 * Maps the runtime classes of two entries to a pooled factory, takes a handler from it and
 * initialises it. The overloads only build an overlap and pass it on to the one that does the
 * lookup. The table is filled once, general rows first and special ones over them, and is then
 * consulted for every new pair. Whoever receives a handler owns it until it is cleaned up and
 * given back; Intersecting does the whole round itself.
 */
namespace Kelvane.Physics.Collision.Pairs;

/// <summary>Chooses the pair handler for two entries by their exact classes.</summary>
/// <remarks>
/// A handler can be taken for a one-off query: get it with events suppressed, update it, read its contacts, then
/// call its <c>CleanUp</c> and give it back to its factory.
/// </remarks>
public static class NarrowPhaseHelper
{
    /// <summary>
    /// Must stay above CollisionManagers, because static initialisers run in textual order and the
    /// table is built from this value. The table holds the factories themselves, so assigning a new
    /// set here changes only the general convex fallback, which is read afresh at each lookup.
    /// </summary>
    public static Factories Factories { get; set; } = new();

    /// <summary>The dispatch table. Two convex collidables without a row get the general convex handler.</summary>
    public static Dictionary<TypePair, NarrowPhasePairFactory> CollisionManagers { get; set; } = CreateTable(Factories);

    /// <summary>An initialised handler, or null if the two kinds do not pair.</summary>
    public static NarrowPhasePair? GetPairHandler(ref BroadPhaseOverlap pair) =>
        GetPairHandler(ref pair, suppressEvents: false);

    /// <summary>
    /// With events suppressed, neither the handler nor its sub-pairs raise any, from set-up to clean-up.
    /// </summary>
    public static NarrowPhasePair? GetPairHandler(ref BroadPhaseOverlap pair, bool suppressEvents)
    {
        // Classes must match exactly, as base classes are not tried. A box and a capsule have no
        // row and fall through to the general convex handler, while a static mesh and a terrain
        // have neither a row nor the fallback and give null.
        if (!CollisionManagers.TryGetValue(new(pair.entryA.GetType(), pair.entryB.GetType()), out var factory))
        {
            if (pair.entryA is not ConvexCollidable || pair.entryB is not ConvexCollidable)
                return null;
            factory = Factories.ConvexConvex;
        }
        var handler = factory.GetNarrowPhasePair();
        handler.Factory = factory;
        // Written for false as well as true, since a pooled handler may still carry the flag of
        // its last use.
        if (handler is CollidablePairHandler collidablePair)
            collidablePair.suppressEvents = suppressEvents;
        // This assignment runs Initialize, so the factory and the event flag have to be set before
        // it. NarrowPhase is left null here; the narrow phase sets it on the pairs it makes for
        // itself.
        handler.BroadPhaseOverlap = pair;
        return handler;
    }

    public static NarrowPhasePair? GetPairHandler(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        GetPairHandler(entryA, entryB, CollisionRules.DefaultCollisionRule);

    /// <summary>
    /// The rule is stored in the overlap as given; nothing here checks whether it forbids the pair.
    /// </summary>
    public static NarrowPhasePair? GetPairHandler(BroadPhaseEntry entryA, BroadPhaseEntry entryB, CollisionRule rule)
    {
        var overlap = new BroadPhaseOverlap(entryA, entryB, rule);
        return GetPairHandler(ref overlap);
    }

    public static CollidablePairHandler? GetPairHandler(ref CollidablePair pair, bool suppressEvents = false) =>
        GetPairHandler(ref pair, CollisionRules.DefaultCollisionRule, suppressEvents);

    public static CollidablePairHandler? GetPairHandler(
        ref CollidablePair pair,
        CollisionRule rule,
        bool suppressEvents = false
    )
    {
        var overlap = new BroadPhaseOverlap(pair.CollidableA, pair.CollidableB, rule);
        return GetPairHandler(ref overlap, suppressEvents) as CollidablePairHandler;
    }

    /// <summary>Whether two collidables touch where they stand. It raises no event and changes no space.</summary>
    public static bool Intersecting(ref CollidablePair pair)
    {
        if (GetPairHandler(ref pair, suppressEvents: true) is not { } handler)
            return false;
        // A step of zero length tests the poses as they are. The result is read before Retire,
        // because that cleans the handler and returns it to a pool shared by every space, where
        // another caller may take it.
        handler.UpdateCollision(F64.C0);
        bool colliding = handler.Colliding;
        handler.Retire();
        return colliding;
    }

    private static Dictionary<TypePair, NarrowPhasePairFactory> CreateTable(Factories factories)
    {
        var box = typeof(ConvexCollidable<BoxShape>);
        var sphere = typeof(ConvexCollidable<SphereShape>);
        var triangle = typeof(ConvexCollidable<TriangleShape>);
        var compound = typeof(CompoundCollidable);
        var mobileMesh = typeof(MobileMeshCollidable);
        Type[] convexes =
        [
            box,
            sphere,
            typeof(ConvexCollidable<CapsuleShape>),
            triangle,
            typeof(ConvexCollidable<CylinderShape>),
            typeof(ConvexCollidable<ConeShape>),
            typeof(ConvexCollidable<TransformableShape>),
            typeof(ConvexCollidable<MinkowskiSumShape>),
            typeof(ConvexCollidable<WrappedShape>),
            typeof(ConvexCollidable<ConvexHullShape>),
        ];

        var table = new Dictionary<TypePair, NarrowPhasePairFactory>
        {
            [new(box, box)] = factories.BoxBox,
            [new(box, sphere)] = factories.BoxSphere,
            [new(sphere, sphere)] = factories.SphereSphere,
        };
        // The list includes the triangle itself, so triangle against triangle also gets this
        // factory.
        foreach (var convex in convexes)
            table[new(convex, triangle)] = factories.TriangleConvex;

        AddRows(
            typeof(StaticMesh),
            factories.StaticMeshConvex,
            factories.CompoundStaticMesh,
            factories.MobileMeshStaticMesh
        );
        AddRows(typeof(Terrain), factories.TerrainConvex, factories.CompoundTerrain, factories.MobileMeshTerrain);
        AddRows(
            typeof(InstancedMesh),
            factories.InstancedMeshConvex,
            factories.CompoundInstancedMesh,
            factories.MobileMeshInstancedMesh
        );
        // Compound against mobile mesh is entered by this call with the mobile mesh first and by
        // the next with the compound first. Both name the same factory, so the two calls must be
        // changed together.
        AddRows(compound, factories.CompoundConvex, factories.CompoundCompound, factories.CompoundMobileMesh);
        AddRows(mobileMesh, factories.MobileMeshConvex, factories.CompoundMobileMesh, factories.MobileMeshMobileMesh);
        AddRows(
            typeof(StaticGroup),
            factories.StaticGroupConvex,
            factories.StaticGroupCompound,
            factories.StaticGroupMobileMesh
        );
        AddRows(
            typeof(DetectorVolume),
            factories.DetectorVolumeConvex,
            factories.DetectorVolumeCompound,
            factories.DetectorVolumeMobileMesh
        );

        // These rows replace general ones that AddRows has already written for the same keys.
        // Moved above those calls, they would be overwritten, and spheres would get the general
        // convex handlers.
        table[new(sphere, typeof(StaticMesh))] = factories.StaticMeshSphere;
        table[new(sphere, typeof(Terrain))] = factories.TerrainSphere;
        table[new(sphere, typeof(InstancedMesh))] = factories.InstancedMeshSphere;
        table[new(sphere, mobileMesh)] = factories.MobileMeshSphere;
        table[new(triangle, mobileMesh)] = factories.MobileMeshTriangle;
        // TriangleCollidable is a class of its own to the exact lookup, so the row above does not
        // cover it. It is the class that mesh groups use for the single triangles of side B.
        table[new(typeof(TriangleCollidable), mobileMesh)] = factories.MobileMeshTriangle;
        return table;

        // Writes 13 rows for one kind, which is always the second type of the key: ten convex
        // classes, the triangle collidable, the compound and the mobile mesh. A convex class added
        // to the list thus gains a row for every kind.
        void AddRows(
            Type kind,
            NarrowPhasePairFactory withConvex,
            NarrowPhasePairFactory withCompound,
            NarrowPhasePairFactory withMobileMesh
        )
        {
            foreach (var convex in convexes)
                table[new(convex, kind)] = withConvex;
            table[new(typeof(TriangleCollidable), kind)] = withConvex;
            table[new(compound, kind)] = withCompound;
            table[new(mobileMesh, kind)] = withMobileMesh;
        }
    }
}
