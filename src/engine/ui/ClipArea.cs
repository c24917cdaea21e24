using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>Hides, from the eye and from the pointer, what the object's children have outside its rectangle.</summary>
/// <remarks>A turned rectangle clips to the upright box around it.</remarks>
public sealed class ClipArea : SceneComponent;
