namespace Kelvane.Engine;

/// <summary>
/// Something that saved values refer to rather than contain: a scene object, a component or an asset.
/// </summary>
public abstract class EngineObject
{
    private protected EngineObject() { }
}

/// <summary>Data that all copies of a template share, such as a material or a bitmap.</summary>
public abstract class Asset : EngineObject
{
    public string Name { get; set; } = "";
}
