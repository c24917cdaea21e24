namespace Kelvane.CodeGen;

/// <summary>Where a host's tool finds the generator, and what it passes to it.</summary>
public class CodeGenConfig
{
    public string? relPath;
    public string? args;
}
