using System.Numerics;

namespace Kelvane.Mathematics.Conversions;

/// <summary>A floating-point ray, for the engine's side of a conversion. The direction is kept as given.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
