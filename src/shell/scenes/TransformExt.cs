using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Scenes;

/// <summary>Scaling, and finding a child's component by its path.</summary>
public static class TransformExt
{
    public static SceneTransform SetScale(this SceneTransform transform, float X, float Y, float Z)
    {
        transform.LocalScale = new Vector3(X, Y, Z);
        return transform;
    }

    public static SceneTransform SetSameScale(this SceneTransform transform, float Scale) =>
        transform.SetScale(Scale, Scale, Scale);

    /// <summary>Logs an error and gives null when there is no such child, or it has no such component.</summary>
    public static T? GetComponent<T>(this SceneTransform transform, string path)
        where T : class
    {
        if (transform.Owner.FindChild(path) is { } child)
            return child.GetOrComplain<T>();
        Log.Error("路径错误" + path);
        return null;
    }

    internal static T? GetOrComplain<T>(this SceneObject owner)
        where T : class
    {
        var component = owner.Get<T>();
        if (component is null)
            Log.Error("没有组件");
        return component;
    }
}
