using System.Numerics;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Widgets;

/// <summary>Lends out copies of a template, and keeps the free ones inactive under its own object.</summary>
public class ObjectPool : SceneComponent
{
    public SceneObject? PoolObject;
    public int PoolCount;

    private readonly List<SceneObject> mListPoolObj = [];
    private readonly List<SceneObject> mListUsedObj = [];

    /// <summary>Replaces the free objects by <see cref="PoolCount"/> new ones, and forgets those in use.</summary>
    public void Generate()
    {
        if (PoolObject is null || PoolCount <= 0)
            return;
        mListPoolObj.ForEach(free => free.DestroyNow());
        mListPoolObj.Clear();
        mListUsedObj.Clear();
        for (var i = 0; i < PoolCount; i++)
            mListPoolObj.Add(NewCopy(i));
    }

    /// <summary>Activates the object that has been free longest, or a new one.</summary>
    public SceneObject ApplyObject(SceneObject? parent = null)
    {
        mListPoolObj.RemoveAll(static free => free.IsDestroyed);
        var taken = mListPoolObj.FirstOrDefault() ?? NewCopy(mListUsedObj.Count + 1);
        mListPoolObj.Remove(taken);
        if (parent is not null)
            taken.SetParent(parent);
        taken.Transform.LocalPosition = Vector3.Zero;
        taken.IsActive = true;
        mListUsedObj.Add(taken);
        return taken;
    }

    /// <summary>Takes an object back. One that is free already is left alone, and a destroyed one forgotten.</summary>
    public void FreeObject(SceneObject go)
    {
        mListUsedObj.Remove(go);
        if (go.IsDestroyed || mListPoolObj.Contains(go))
            return;
        go.SetParent(Owner);
        go.IsActive = false;
        mListPoolObj.Add(go);
    }

    public void FreeAll()
    {
        foreach (var used in mListUsedObj.ToArray())
            FreeObject(used);
    }

    private SceneObject NewCopy(int number)
    {
        var template = PoolObject ?? throw new InvalidOperationException($"The pool '{Owner.Name}' has no template.");
        var copy = template.Copy(Owner);
        copy.Name = $"{template.Name}(clone{number})";
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.IsActive = false;
        return copy;
    }
}
