namespace Kelvane.Bridge.Physics;

/// <summary>Offers and outlines a capsule of the sizes set on it. It adds no body.</summary>
public class PhyCapsuleView : PhyCapsuleComponent;
