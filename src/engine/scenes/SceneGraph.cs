namespace Kelvane.Engine.Scenes;

/// <summary>The objects of a running loop, and the calls that go to all their components.</summary>
internal sealed class SceneGraph
{
    private readonly List<SceneComponent> live = [];
    private readonly Queue<SceneComponent> unannounced = [];
    private readonly Queue<SceneObject> doomed = [];
    private int assemblyDepth;
    private bool isStale;
    private bool mayHaveUnstarted;

    public List<SceneObject> Roots { get; } = [];

    /// <summary>Notes that the set or the order of live components has changed.</summary>
    public void Invalidate() => isStale = mayHaveUnstarted = true;

    /// <summary>The live components in scene order. The list holds still until the next call.</summary>
    public List<SceneComponent> LiveComponents()
    {
        if (isStale)
        {
            isStale = false;
            live.Clear();
            foreach (var root in Roots)
                Collect(root);
        }
        return live;
    }

    public void Assemble(Action build)
    {
        assemblyDepth++;
        try
        {
            build();
        }
        finally
        {
            if (--assemblyDepth == 0)
                AnnounceAssembled();
        }
    }

    public void Announce(SceneComponent component)
    {
        if (assemblyDepth > 0)
            unannounced.Enqueue(component);
        else
            component.Create();
    }

    /// <summary>Components that are added or switched on by a start are started too.</summary>
    public void StartNewComponents()
    {
        while (mayHaveUnstarted)
        {
            mayHaveUnstarted = false;
            foreach (var component in LiveComponents())
            {
                if (component.IsStarted || !component.IsLive)
                    continue;
                component.IsStarted = true;
                Log.Guard(component, static component => component.OnStart());
            }
        }
    }

    public void CallStarted(Action<SceneComponent> call)
    {
        foreach (var component in LiveComponents())
        {
            if (component.IsStarted && (!isStale || component.IsLive))
                Log.Guard(component, call);
        }
    }

    public void Doom(SceneObject target) => doomed.Enqueue(target);

    public void DestroyDoomed()
    {
        while (doomed.TryDequeue(out var target))
            target.DestroyNow();
    }

    public void DestroyAll(bool spareSurvivors)
    {
        foreach (var root in Roots.ToArray())
        {
            if (spareSurvivors)
                root.EndWithScene();
            else
                root.DestroyNow();
        }
        DestroyDoomed();
    }

    // A callback may assemble objects of its own, which must not set off the rest of this batch ahead of its turn.
    private void AnnounceAssembled()
    {
        var batch = unannounced.ToArray();
        unannounced.Clear();
        foreach (var component in batch)
            component.Create();
    }

    private void Collect(SceneObject node)
    {
        if (!node.IsActive)
            return;
        for (var i = 0; i < node.Components.Count; i++)
        {
            if (node.Components[i].IsEnabled)
                live.Add(node.Components[i]);
        }
        for (var i = 0; i < node.Children.Count; i++)
            Collect(node.Children[i]);
    }
}
