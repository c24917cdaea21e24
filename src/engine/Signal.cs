using Kelvane.Engine.Scenes;

namespace Kelvane.Engine;

/// <summary>An event without arguments, to which a template can bind methods of its components.</summary>
[Serializable]
public sealed class Signal
{
    private Action? listeners;

    /// <summary>The bound methods. Unlike listeners, they are saved and copied with the object.</summary>
    public List<SignalBinding> Bindings { get; set; } = [];

    public void Bind(SceneComponent target, string methodName) =>
        Bindings.Add(new SignalBinding { Target = target, Method = methodName });

    public void Add(Action listener) => listeners += listener;

    public void Remove(Action listener) => listeners -= listener;

    /// <summary>
    /// Calls the bound methods and then the listeners. One that throws is logged and does not stop the rest.
    /// </summary>
    public void Raise()
    {
        for (var i = 0; i < Bindings.Count; i++)
        {
            if (Bindings[i] is { Target: { IsDestroyed: false } target, Method: var method } && !target.TryCall(method))
                Log.Warning("{0} has no method '{1}'.", target.GetType().Name, method);
        }
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Log.Guard(listener);
    }
}

/// <summary>Names a method, without parameters, of a component.</summary>
[Serializable]
public sealed class SignalBinding
{
    public SceneComponent? Target { get; set; }

    public string Method { get; set; } = "";
}
