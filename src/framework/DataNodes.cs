namespace Kelvane.Framework;

/// <summary>Named values that any code can reach, for as long as the framework runs.</summary>
public sealed class DataNodes : FrameworkComponent
{
    public NamedValues Data { get; } = new();
}
