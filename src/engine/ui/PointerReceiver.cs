using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>Lets the pointer hit the elements of the <see cref="UILayer"/> on the same object.</summary>
public sealed class PointerReceiver : SceneComponent;
