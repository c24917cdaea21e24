using Kelvane.Engine.Scenes;
using Kelvane.Framework;
using Kelvane.Framework.Events;

namespace Kelvane.Shell.Events;

/// <summary>A message about a scene object, whose meaning is the game's.</summary>
public sealed class SimpleSceneObjectEventArgs : BusEvent
{
    public static readonly int EventId = IdOf<SimpleSceneObjectEventArgs>();

    public override int Id => EventId;
    public string SubEventMsg { get; private set; } = "";
    public SceneObject? GO { get; private set; }

    public static SimpleSceneObjectEventArgs Create(SceneObject? go, string subEventMsg)
    {
        var e = ReferencePool.Take<SimpleSceneObjectEventArgs>();
        (e.GO, e.SubEventMsg) = (go, subEventMsg);
        return e;
    }

    public override void Clear() => (GO, SubEventMsg) = (null, "");
}
