namespace Kelvane.Physics.Character.Controllers;

/// <summary>What a character would touch at a trial position. The lists are pooled: pass it by reference.</summary>
internal struct TrialContacts() : IDisposable
{
    /// <summary>How many positions one search may try, not counting a first guess.</summary>
    public const int MaximumTrials = 5;

    private const int InitialPoolIndex = 5;

    public QuickList<CharacterContact> Traction = Take();
    public QuickList<CharacterContact> Support = Take();
    public QuickList<CharacterContact> Side = Take();
    public QuickList<CharacterContact> Head = Take();

    /// <summary>The move along down that leaves a support half the allowed penetration deep. Never downward.</summary>
    public static Fix64 LiftOutOf(in ContactData support, FixVector3 down) =>
        MathHelper.Min(
            F64.C0,
            (CollisionDetectionSettings.AllowedPenetration * F64.C0p5 - support.PenetrationDepth)
                * FixVector3.Dot(support.Normal, down)
        );

    /// <summary>The move along down that stops just short of a support that is still apart.</summary>
    public static Fix64 GapTo(in CharacterContact support, FixVector3 down) => -F64.C0p001 - support.DepthAlong(down);

    public void Dispose()
    {
        Traction.Dispose();
        Support.Dispose();
        Side.Dispose();
        Head.Dispose();
    }

    private static QuickList<CharacterContact> Take() => new(BufferPools<CharacterContact>.Thread, InitialPoolIndex);
}
