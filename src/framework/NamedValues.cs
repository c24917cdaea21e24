namespace Kelvane.Framework;

/// <summary>Values by name, each read as the type it was written with.</summary>
public sealed class NamedValues
{
    private readonly Dictionary<string, object> values = [];

    public void Set<T>(string name, T value)
        where T : notnull => values[name] = value;

    /// <exception cref="FrameworkException">There is no value of that name and type.</exception>
    public T Get<T>(string name) =>
        values.GetValueOrDefault(name) is T value
            ? value
            : throw new FrameworkException($"There is no {typeof(T).Name} named '{name}'.");

    public bool Remove(string name) => values.Remove(name);
}
