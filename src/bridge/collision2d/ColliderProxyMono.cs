using Kelvane.Collision2D;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Bridge.Collision2D;

/// <summary>Shows a collider's events, and gives its object a material of its own that can be recoloured.</summary>
public class ColliderProxyMono : SceneComponent
{
    public ColliderProxy? proxy;

    /// <summary>The object's own copy of <see cref="rawmat"/>.</summary>
    public SurfaceMaterial? mat;

    /// <summary>Whether an event has arrived since this component's last update.</summary>
    public bool hasCollided;
    public Rgba rawColor = Rgba.Hex(0xFFEB04);
    public SurfaceView? render;

    /// <summary>The shared material that the renderer started with.</summary>
    public SurfaceMaterial? rawmat;
    public bool IsReplaceNullMat;

    /// <summary>Logs Enter and Exit.</summary>
    public bool IsDebug = true;

    /// <summary>Install this as the proxy's <see cref="ColliderProxy.OnTriggerEvent"/>.</summary>
    public void OnTriggerEvent(ColliderProxy other, ECollisionEvent type)
    {
        hasCollided = true;
        if (IsDebug && type != ECollisionEvent.Stay)
            Log.Info(type.ToString());
    }

    protected override void OnStart()
    {
        render =
            Owner.Get<SkinnedMeshView>()
            ?? Owner.GetInChildren<SkinnedMeshView>()
            ?? Owner.Get<SurfaceView>()
            ?? Owner.GetInChildren<SurfaceView>();
        if (render is null)
            return;
        rawmat = render.Material;
        render.Material = mat = rawmat.Copy();
    }

    protected override void OnUpdate()
    {
        if (proxy is not null)
            hasCollided = false;
    }
}
