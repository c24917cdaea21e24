namespace Kelvane.Physics.Character.Fields;

/// <summary>The entities whose bounding boxes meet a box.</summary>
public class BoundingBoxForceFieldShape(BoundingBox box) : BroadPhaseForceFieldShape
{
    public BoundingBox BoundingBox { get; set; } = box;

    private protected override void GetEntries(IQueryAccelerator accelerator, IList<BroadPhaseEntry> entries) =>
        accelerator.GetEntries(BoundingBox, entries);
}
