using System.Numerics;
using Loam;
using Loam.Input;

namespace Graft.App;

/// <summary>
/// The pointer of the window or the headless host, with one scripted gesture played at a set time of play: a
/// press at the screen centre, a short drag to the right, a release. The first touch of a level starts it, so a
/// screenshot taken a little later shows the tree riding and steering. Before and after the gesture the wrapped
/// pointer is read as usual.
/// </summary>
internal sealed class ScriptedTouch : IPointerSource
{
    /// <summary>How far the drag goes, as a share of the screen width.</summary>
    public const float DragShare = 0.12f;

    /// <summary>Frames the drag takes.</summary>
    public const int DragFrames = 12;

    private readonly IPointerSource _inner;
    private readonly Engine _engine;
    private readonly double _at;
    private ScriptedPointer? _script;
    private bool _done;

    public ScriptedTouch(IPointerSource inner, Engine engine, float atSeconds)
    {
        _inner = inner;
        _engine = engine;
        _at = atSeconds;
    }

    public PointerSample Read()
    {
        if (_done || _engine.Time.RealtimeSinceStartup < _at) return _inner.Read();
        if (_script is null)
        {
            var screen = _engine.Screen;
            var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
            _script = new ScriptedPointer().Press(centre).Hold(2).MoveTo(centre + new Vector2(screen.Width * DragShare, 0f), DragFrames).Release();
        }
        var sample = _script.Read();
        if (_script.Pending == 0) _done = true;
        return sample;
    }
}
