using System.Numerics;

namespace Loam.Input;

/// <summary>One reading of the primary pointer.</summary>
/// <param name="Position">Pixels, origin bottom left.</param>
/// <param name="Held">Button or finger down now.</param>
/// <param name="PressedSinceLastRead">A press happened since the last reading, even if already released.</param>
/// <param name="ReleasedSinceLastRead">A release happened since the last reading.</param>
public readonly record struct PointerSample(Vector2 Position, bool Held, bool PressedSinceLastRead = false, bool ReleasedSinceLastRead = false);
