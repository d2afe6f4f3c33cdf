namespace Loam.UI;

/// <summary>
/// One piece of laid-out text: a stretch of the source string drawn in one go, or one inline sprite. Positions are in
/// the element's own space (y up): (<see cref="X"/>, <see cref="Y"/>) is the bottom left of the run's box, whose
/// height is the line height for text and the sprite's drawn height for sprites.
/// </summary>
/// <param name="Start">First character of the run in the source string (for a sprite, the start of its tag).</param>
/// <param name="Length">Characters of the run (for a sprite, of its tag).</param>
/// <param name="SpriteIndex">The sprite sheet cell, or -1 for text.</param>
/// <param name="Line">The line the run is on, from 0 at the top.</param>
/// <param name="X">Left edge of the run's box.</param>
/// <param name="Y">Bottom edge of the run's box.</param>
/// <param name="Width">Advance width of the run.</param>
/// <param name="Height">Height of the run's box.</param>
public readonly record struct TextRun(int Start, int Length, int SpriteIndex, int Line, float X, float Y, float Width, float Height)
{
    /// <summary>True for an inline sprite.</summary>
    public bool IsSprite => SpriteIndex >= 0;
}
