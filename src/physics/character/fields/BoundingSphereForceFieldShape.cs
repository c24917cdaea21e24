/*
 * Supplies the sphere query whose entries the base class turns into entities.
 */
namespace Kelvane.Physics.Character.Fields;

/// <summary>The entities whose bounding boxes meet a sphere.</summary>
public class BoundingSphereForceFieldShape(BoundingSphere sphere) : BroadPhaseForceFieldShape
{
    /// <summary>
    /// Read anew for each query, so a change needs no notification.
    /// </summary>
    public BoundingSphere BoundingSphere { get; set; } = sphere;

    private protected override void GetEntries(IQueryAccelerator accelerator, IList<BroadPhaseEntry> entries) =>
        accelerator.GetEntries(BoundingSphere, entries);
}
