namespace Kelvane.Engine.Scenes.Saving;

/// <summary>Has a non-public field or property copied and saved, as public ones are.</summary>
/// <remarks>
/// Saved values are numbers, strings, enumerations, structs, references to <see cref="EngineObject"/>s, classes marked
/// <see cref="SerializableAttribute"/>, and arrays and lists of these. Members of any other type are left alone.
/// </remarks>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SavedAttribute : Attribute;

/// <summary>Keeps a public field or property out of copies and of the JSON form.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSavedAttribute : Attribute;
