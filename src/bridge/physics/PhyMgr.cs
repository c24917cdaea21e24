using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Core;

namespace Kelvane.Bridge.Physics;

/// <summary>Owns the game's physics world, and advances it by one fixed step for each tick of the game.</summary>
public class PhyMgr : SceneComponent
{
    // About −24.525 and 0.1. Raw, because neither is what those literals convert to.
    private const long GravityRaw = -105334079488;
    private const long TimeStepRaw = 429496736;

    /// <summary>Makes every frame a tick.</summary>
    public bool isEdit;

    public Action? OnBeforeUpdate;
    public Action? OnAfterUpdate;

    /// <summary>The newest manager, until it is destroyed.</summary>
    public static PhyMgr? Instance { get; private set; }

    /// <summary>The world, from the component's creation to its destruction.</summary>
    public Space? space { get; private set; }

    /// <summary>The number of ticks run so far.</summary>
    public int Index { get; private set; }

    /// <summary>Runs one tick, whatever time has passed.</summary>
    public void UphysicsUpdate()
    {
        OnBeforeUpdate?.Invoke();
        space?.Update();
        OnAfterUpdate?.Invoke();
        Index++;
    }

    protected override void OnCreated()
    {
        HostApp.AutoSimulation = false;
        Instance = this;
        space = new Space();
        space.ForceUpdater.Gravity = new FixVector3(0, Fix64.FromRaw(GravityRaw), 0);
        space.TimeStepSettings.TimeStepDuration = Fix64.FromRaw(TimeStepRaw);
    }

    protected override void OnUpdate()
    {
        if (isEdit)
            UphysicsUpdate();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
        space = null;
    }
}
