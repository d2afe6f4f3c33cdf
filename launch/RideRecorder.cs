using System.Numerics;
using Loam;
using Loam.Input;

namespace Graft.Launch;

/// <summary>
/// Passes the touch of a run through (set it as the engine's <see cref="Engine.TouchSource"/> around the input
/// mapper, so keys, controllers and the pointer are all kept) and keeps every frame's reading, in shares of the
/// screen, for a <see cref="RideRecording"/>.
/// </summary>
public sealed class RideRecorder(Engine engine, IPointerSource inner) : IPointerSource
{
    private readonly List<PointerSample> _frames = [];

    public IReadOnlyList<PointerSample> Frames => _frames;

    public PointerSample Read()
    {
        var s = inner.Read();
        var size = new Vector2(Math.Max(1, engine.Screen.Width), Math.Max(1, engine.Screen.Height));
        // The run reads the pointer as the recording keeps it (a millionth of the screen), so that playing the file back
        // gives the game the very same numbers.
        var share = s.Position / size;
        var kept = s with { Position = new Vector2(MathF.Round(share.X, 6), MathF.Round(share.Y, 6)) };
        _frames.Add(kept);
        return kept with { Position = kept.Position * size };
    }

    /// <summary>The recording of the run so far.</summary>
    public RideRecording ToRecording(GameRun run, float step) => new(run.StartLevel, run.Seed, run.StartSpeed, step, _frames.ToArray());
}
