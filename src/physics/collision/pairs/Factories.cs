/*
 * Holds one factory for each of the pair handler types it lists, reachable by property or together
 * through All. The property initializers run before the constructor body, so the list is built
 * from factories that already exist. Both routes lead to the same instances, and each Factories
 * object has its own set. Choosing the handler that suits two given collidables is not done here.
 */
namespace Kelvane.Physics.Collision.Pairs;

/// <summary>One factory for each kind of pair handler.</summary>
public class Factories
{
    /// <summary>
    /// Filled by hand in the constructor. A factory added only as a property would work by name but
    /// be missing from All.
    /// </summary>
    private readonly List<NarrowPhasePairFactory> factories;

    public Factories() =>
        factories = [
            BoxBox,
            BoxSphere,
            SphereSphere,
            ConvexConvex,
            TriangleConvex,
            CompoundConvex,
            CompoundCompound,
            CompoundStaticMesh,
            CompoundTerrain,
            CompoundInstancedMesh,
            CompoundMobileMesh,
            StaticMeshConvex,
            StaticMeshSphere,
            TerrainConvex,
            TerrainSphere,
            InstancedMeshConvex,
            InstancedMeshSphere,
            MobileMeshConvex,
            MobileMeshSphere,
            MobileMeshTriangle,
            MobileMeshStaticMesh,
            MobileMeshInstancedMesh,
            MobileMeshTerrain,
            MobileMeshMobileMesh,
            StaticGroupConvex,
            StaticGroupCompound,
            StaticGroupMobileMesh,
            DetectorVolumeConvex,
            DetectorVolumeMobileMesh,
            DetectorVolumeCompound,
        ];

    /// <summary>
    /// The view is built on each read, over the one private list.
    /// </summary>
    public ReadOnlyList<NarrowPhasePairFactory> All => new(factories);

    /// <summary>
    /// Binds only box shapes on both sides, so it serves a narrower case than ConvexConvex.
    /// </summary>
    public NarrowPhasePairFactory<BoxPairHandler> BoxBox { get; } = new();
    public NarrowPhasePairFactory<BoxSpherePairHandler> BoxSphere { get; } = new();
    /// <summary>
    /// Sphere pairs, like BoxSphere, are set up without a shared normal, unlike the box, general
    /// convex and triangle handlers.
    /// </summary>
    public NarrowPhasePairFactory<SpherePairHandler> SphereSphere { get; } = new();
    /// <summary>
    /// Its handler binds any two convex collidables, so boxes and spheres would be accepted too.
    /// Whoever picks a factory has to prefer the narrower ones.
    /// </summary>
    public NarrowPhasePairFactory<GeneralConvexPairHandler> ConvexConvex { get; } = new();
    /// <summary>
    /// The triangle is side B whichever way the entries arrive, and only the other convex's core is
    /// swept.
    /// </summary>
    public NarrowPhasePairFactory<TriangleConvexPairHandler> TriangleConvex { get; } = new();
    /// <summary>
    /// The compound handlers up to CompoundMobileMesh keep the compound as side A and find its
    /// children by the other side's bounding box, except CompoundCompound.
    /// </summary>
    public NarrowPhasePairFactory<CompoundConvexPairHandler> CompoundConvex { get; } = new();
    /// <summary>
    /// Queries one hierarchy against the other, so sub-pairs join child to child rather than child
    /// to whole compound.
    /// </summary>
    public NarrowPhasePairFactory<CompoundPairHandler> CompoundCompound { get; } = new();
    public NarrowPhasePairFactory<CompoundStaticMeshPairHandler> CompoundStaticMesh { get; } = new();
    public NarrowPhasePairFactory<CompoundTerrainPairHandler> CompoundTerrain { get; } = new();
    public NarrowPhasePairFactory<CompoundInstancedMeshPairHandler> CompoundInstancedMesh { get; } = new();
    public NarrowPhasePairFactory<CompoundMobileMeshPairHandler> CompoundMobileMesh { get; } = new();
    public NarrowPhasePairFactory<StaticMeshConvexPairHandler> StaticMeshConvex { get; } = new();
    public NarrowPhasePairFactory<StaticMeshSpherePairHandler> StaticMeshSphere { get; } = new();
    public NarrowPhasePairFactory<TerrainConvexPairHandler> TerrainConvex { get; } = new();
    public NarrowPhasePairFactory<TerrainSpherePairHandler> TerrainSphere { get; } = new();
    public NarrowPhasePairFactory<InstancedMeshConvexPairHandler> InstancedMeshConvex { get; } = new();
    public NarrowPhasePairFactory<InstancedMeshSpherePairHandler> InstancedMeshSphere { get; } = new();
    public NarrowPhasePairFactory<MobileMeshConvexPairHandler> MobileMeshConvex { get; } = new();
    public NarrowPhasePairFactory<MobileMeshSpherePairHandler> MobileMeshSphere { get; } = new();
    public NarrowPhasePairFactory<MobileMeshTrianglePairHandler> MobileMeshTriangle { get; } = new();
    public NarrowPhasePairFactory<MobileMeshStaticMeshPairHandler> MobileMeshStaticMesh { get; } = new();
    public NarrowPhasePairFactory<MobileMeshInstancedMeshPairHandler> MobileMeshInstancedMesh { get; } = new();
    public NarrowPhasePairFactory<MobileMeshTerrainPairHandler> MobileMeshTerrain { get; } = new();
    public NarrowPhasePairFactory<MobileMeshMobileMeshPairHandler> MobileMeshMobileMesh { get; } = new();
    public NarrowPhasePairFactory<StaticGroupConvexPairHandler> StaticGroupConvex { get; } = new();
    public NarrowPhasePairFactory<StaticGroupCompoundPairHandler> StaticGroupCompound { get; } = new();
    public NarrowPhasePairFactory<StaticGroupMobileMeshPairHandler> StaticGroupMobileMesh { get; } = new();
    /// <summary>
    /// The three detector volume handlers have no contacts. They only tell the volume when a body
    /// begins or stops touching it or being contained.
    /// </summary>
    public NarrowPhasePairFactory<DetectorVolumeConvexPairHandler> DetectorVolumeConvex { get; } = new();
    public NarrowPhasePairFactory<DetectorVolumeMobileMeshPairHandler> DetectorVolumeMobileMesh { get; } = new();
    public NarrowPhasePairFactory<DetectorVolumeCompoundPairHandler> DetectorVolumeCompound { get; } = new();
}
