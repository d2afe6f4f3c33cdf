using Loam;
using Loam.Input;

namespace Graft.Launch;

/// <summary>
/// Plays a <see cref="RideRecording"/> back as the touch of a run (the engine's <see cref="Engine.TouchSource"/>), one
/// reading per frame; past its end the touch is up.
/// </summary>
public sealed class RideReplay(Engine engine, RideRecording recording) : IPointerSource
{
    private int _next;

    /// <summary>True once every recorded frame was played.</summary>
    public bool Finished => _next >= recording.Frames.Count;

    public PointerSample Read()
    {
        var s = _next < recording.Frames.Count ? recording.Frames[_next++] : new PointerSample(recording.Frames.Count > 0 ? recording.Frames[^1].Position : default, false);
        return s with { Position = s.Position * new System.Numerics.Vector2(Math.Max(1, engine.Screen.Width), Math.Max(1, engine.Screen.Height)) };
    }
}
