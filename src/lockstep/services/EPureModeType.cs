namespace Kelvane.Lockstep.Services;

/// <summary>Whether code runs without the game engine or is bound to it.</summary>
public enum EPureModeType
{
    Pure,
    Engine,
}

/// <summary>Tags code with its run mode, for the game's tools.</summary>
public class PureModeAttribute(EPureModeType pureMode) : Attribute
{
    public EPureModeType Type { get; } = pureMode;
}
