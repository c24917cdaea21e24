using System.Numerics;
using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Engine.Scenes;

/// <summary>A named node of the scene, with a transform, children and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<SceneComponent> components = [];
    private bool isDying;

    /// <summary>
    /// Makes an object in the running scene, or in the template that <paramref name="parent"/> belongs to.
    /// </summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(name, parent, parent is null ? FrameLoop.Current.Scene : parent.Graph) { }

    internal SceneObject(string name, SceneObject? parent, SceneGraph? graph)
    {
        ObjectDisposedException.ThrowIf(parent is { IsDestroyed: true }, typeof(SceneObject));
        Name = name;
        Graph = graph;
        Transform = new SceneTransform(this);
        Attach(parent);
    }

    public string Name { get; set; }

    public SceneTransform Transform { get; }

    /// <summary>The object's rectangle in the UI. Asking for it gives the object one.</summary>
    public LayoutRect Rect => ExistingRect ??= new LayoutRect(this);

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<SceneComponent> Components => components;

    /// <summary>The object's own switch, whatever its parents' are.</summary>
    public bool IsActive
    {
        get;
        set
        {
            if (field != value)
                Graph?.Invalidate();
            field = value;
        }
    } = true;

    public bool IsActiveInHierarchy => IsActive && !IsDestroyed && (Parent?.IsActiveInHierarchy ?? !IsTemplate);

    /// <summary>A template is outside the scene and does nothing; it is there to be copied.</summary>
    public bool IsTemplate => Graph is null;

    public bool IsDestroyed { get; private set; }

    /// <summary>When its scene ends, the object becomes a root instead of being destroyed.</summary>
    public bool SurvivesSceneLoads { get; set; }

    /// <summary>Has the components draw their "selected" outlines.</summary>
    public bool IsSelected { get; set; }

    internal SceneGraph? Graph { get; }

    internal LayoutRect? ExistingRect { get; private set; }

    private List<SceneObject>? Siblings => Parent?.children ?? Graph?.Roots;

    /// <summary>Makes the root of a template. It needs no running loop.</summary>
    public static SceneObject NewTemplate(string name) => new(name, null, null);

    /// <summary>
    /// Runs <paramref name="build"/>, and only then tells the components it added that they were created.
    /// </summary>
    public static void Assemble(Action build) => FrameLoop.Current.Scene.Assemble(build);

    /// <summary>The first active object of that name, in scene order.</summary>
    public static SceneObject? Find(string name) => ActiveObjects().FirstOrDefault(found => found.Name == name);

    /// <summary>The first component of that type on an active object, in scene order.</summary>
    public static T? FindComponent<T>()
        where T : class => ActiveObjects().Select(found => found.Get<T>()).FirstOrDefault(found => found is not null);

    /// <summary>Makes the object the last child of <paramref name="parent"/>, or a root.</summary>
    /// <param name="keepWorldPlacement">False keeps the local position, rotation and scale instead.</param>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = false)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed || parent is { IsDestroyed: true }, this);
        if (parent is not null && parent.Graph != Graph)
            throw new InvalidOperationException("An object cannot move between a template and the scene; copy it.");
        if (parent is not null && parent.IsWithin(this))
            throw new InvalidOperationException("An object cannot become its own descendant.");

        var (position, rotation, scale) = (Transform.Position, Transform.Rotation, Transform.WorldScale);
        Siblings?.Remove(this);
        Attach(parent);
        if (!keepWorldPlacement)
            return;
        Transform.Position = position;
        Transform.Rotation = rotation;
        Transform.LocalScale = scale / (parent?.Transform.WorldScale ?? Vector3.One);
    }

    /// <summary>Whether this is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsWithin(SceneObject ancestor) => this == ancestor || Parent?.IsWithin(ancestor) == true;

    /// <summary>The descendant, active or not, at a path of names such as "Panel/Title".</summary>
    public SceneObject? FindChild(string path)
    {
        var found = this;
        foreach (var name in path.Split('/'))
            found = found?.children.Find(child => child.Name == name);
        return found;
    }

    /// <summary>This object and all below it, parents first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = true) =>
        children
            .Where(child => includeInactive || child.IsActive)
            .SelectMany(child => child.SelfAndDescendants(includeInactive))
            .Prepend(this);

    /// <param name="setup">Sets the component's values before it hears that it was created.</param>
    public T Add<T>(Action<T>? setup = null)
        where T : SceneComponent, new()
    {
        var component = new T();
        Adopt(component);
        setup?.Invoke(component);
        Graph?.Announce(component);
        return component;
    }

    public SceneComponent Add(Type type)
    {
        if (!type.IsAssignableTo(typeof(SceneComponent)) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a component that can be made.", nameof(type));
        var component = (SceneComponent)Activator.CreateInstance(type, nonPublic: true)!;
        Adopt(component);
        Graph?.Announce(component);
        return component;
    }

    /// <summary>The first component of that class or interface.</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
                return match;
        }
        return null;
    }

    public T GetOrAdd<T>()
        where T : SceneComponent, new() => Get<T>() ?? Add<T>();

    /// <summary>Searches this object and then its descendants.</summary>
    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class => GetAllInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetAllInChildren<T>(bool includeInactive = false)
        where T : class => SelfAndDescendants(includeInactive).SelectMany(found => found.components).OfType<T>();

    /// <summary>Searches this object and then its ancestors.</summary>
    public T? GetInParents<T>()
        where T : class => Get<T>() ?? Parent?.GetInParents<T>();

    /// <summary>
    /// Copies the object and all below it into the scene, or into the template of <paramref name="parent"/>.
    /// </summary>
    /// <remarks>References within the original lead to the same places within the copy. Assets are shared.</remarks>
    public SceneObject Copy(SceneObject? parent = null)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (parent is { IsTemplate: true })
            return ObjectCopier.Copy(this, parent);
        SceneObject? copy = null;
        Assemble(() => copy = ObjectCopier.Copy(this, parent));
        return copy!;
    }

    /// <summary>Destroys the object and all below it at the end of the frame.</summary>
    public void Destroy()
    {
        if (Graph is null)
            DestroyNow();
        else
            Graph.Doom(this);
    }

    public void DestroyNow()
    {
        if (isDying)
            return;
        isDying = true;
        for (var i = 0; i < components.Count; i++)
            components[i].Destroy();
        IsDestroyed = true;
        foreach (var child in children.ToArray())
        {
            if (child.Parent == this)
                child.DestroyNow();
        }
        Siblings?.Remove(this);
        Parent = null;
        Graph?.Invalidate();
    }

    public override string ToString() => Name;

    /// <summary>Destroys the object as its scene ends: whatever is marked to survive becomes a root.</summary>
    internal void EndWithScene()
    {
        if (SurvivesSceneLoads)
            return;
        ReleaseSurvivors();
        DestroyNow();
    }

    private static IEnumerable<SceneObject> ActiveObjects() =>
        FrameLoop.Current.Scene.Roots.Where(root => root.IsActive).SelectMany(root => root.SelfAndDescendants(false));

    private void ReleaseSurvivors()
    {
        foreach (var child in children.ToArray())
        {
            if (child.SurvivesSceneLoads)
                child.SetParent(null, keepWorldPlacement: true);
            else
                child.ReleaseSurvivors();
        }
    }

    private void Attach(SceneObject? parent)
    {
        Parent = parent;
        Siblings?.Add(this);
        Graph?.Invalidate();
    }

    private void Adopt(SceneComponent component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Owner = this;
        components.Add(component);
        Graph?.Invalidate();
    }
}
