using System.Numerics;
using Loam.Input;
using Loam.Scenes;

namespace Graft.Gallery;

/// <summary>
/// A demo's showcase: gestures played through the engine's pointer as if a player made them, so the demo shows what
/// it does without anyone at the mouse (for screenshots, and for the tests that check every demo). It plays only
/// when <see cref="play"/> is set, or when <see cref="PlayOnOpen"/> asks every demo opened from now on to play;
/// the real pointer is read between gestures and again once the script is done.
/// </summary>
public class GalleryScript : Behaviour, IUpdate
{
    /// <summary>Set by the app when one demo is opened on its own, to show it off.</summary>
    public static bool PlayOnOpen;

    /// <summary>The gestures, in order of <see cref="GalleryStep.at"/>.</summary>
    public GalleryStep[] stepS = [];

    /// <summary>Play the gestures.</summary>
    public bool play;

    /// <summary>Seconds since the demo opened (real time: a demo that pauses its clock still plays on).</summary>
    [NotSceneField] public float time;

    /// <summary>Gestures begun so far.</summary>
    [NotSceneField] public int next;

    private Source? source;

    /// <summary>True once every gesture has been played out.</summary>
    public bool Done => next >= stepS.Length && (source is null || source.Script.Pending == 0);

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (play || PlayOnOpen) Play();
    }

    /// <summary>Starts the gestures from the first, counting time from now.</summary>
    public void Play()
    {
        play = true;
        time = 0f;
        next = 0;
        if (source is not null) return;
        source = new Source(Engine.PointerSource);
        Engine.PointerSource = source;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The engine outlives the demo: the next scene reads the real pointer again.
        if (source is not null && Engine.PointerSource == source) Engine.PointerSource = source.Inner;
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (source is null) return;
        time += Engine.Time.UnscaledDeltaTime;
        while (next < stepS.Length && stepS[next].at <= time && source.Script.Pending == 0)
        {
            var s = stepS[next++];
            var size = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
            var from = s.from * size;
            if (s.hover)
            {
                var frames = Math.Max(1, s.frames);
                for (var f = 0; f <= frames; f++) source.Script.Step(new PointerSample(Vector2.Lerp(from, s.to * size, f / (float)frames), false));
            }
            else if (s.frames <= 0) source.Script.Press(from).Hold(1).Release();
            else source.Script.Press(from).Hold(1).MoveTo(s.to * size, s.frames).Release();
        }
    }

    /// <summary>The script's gestures while it has any, the wrapped pointer otherwise.</summary>
    private sealed class Source(IPointerSource inner) : IPointerSource
    {
        public readonly IPointerSource Inner = inner;
        public readonly ScriptedPointer Script = new();

        public PointerSample Read() => Script.Pending > 0 ? Script.Read() : Inner.Read();
    }
}
