using System.Numerics;
using Loam.Scenes;

namespace Loam.Animation;

/// <summary>
/// Plays clips on the objects below its own object: plays one from the start, cross-fades from what plays to
/// another over a duration, stops, and reports when a non-looping clip ends (<see cref="AnimationState.Ended"/>
/// and <see cref="ClipEnded"/>, raised after the pose of that frame is written). Several clips blend by weight;
/// a property that the playing clips cover with less than full weight blends toward the pose it had when the
/// player first met it. Each clip is bound once (objects looked up by path, targets made); after that, playing,
/// fading and advancing allocate nothing. Time advances every frame with the scaled (or unscaled) frame time,
/// or by <see cref="Advance"/> when game code drives it.
/// </summary>
public sealed class AnimationPlayer : Component, IStart, IUpdate
{
    private readonly Dictionary<AnimationClip, AnimationState> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<AnimationState> _active = new();
    private readonly List<AnimationState> _ended = new();
    private readonly Dictionary<(SceneObject, string, string?), int> _slotIndex = new();
    private ClipTarget[] _targets = new ClipTarget[8];
    private bool[] _rotation = new bool[8];
    private int[] _width = new int[8];
    private Vector4[] _rest = new Vector4[8];
    private Quaternion[] _restRotation = new Quaternion[8];
    private float[] _acc = new float[32];
    private float[] _w = new float[32];
    private Quaternion[] _qacc = new Quaternion[8];
    private float[] _qw = new float[8];
    private int _slotCount;

    /// <summary>The clip played when the component starts, if nothing was played before.</summary>
    public AnimationClip? Clip;

    /// <summary>Play <see cref="Clip"/> on the first frame.</summary>
    public bool PlayOnStart = true;

    /// <summary>Multiplies the speed of every clip.</summary>
    public float Speed = 1f;

    /// <summary>Advance with real time, so the animation runs on while the game is slowed or paused.</summary>
    public bool UnscaledTime;

    /// <summary>Channels whose object or property is missing are skipped instead of being an error.</summary>
    public bool IgnoreMissingTargets;

    /// <summary>Raised once when a non-looping clip reaches its end (after its own <see cref="AnimationState.Ended"/>).</summary>
    public event Action<AnimationState>? ClipEnded;

    /// <summary>The state last played or faded to, or null.</summary>
    public AnimationState? CurrentState { get; private set; }

    /// <summary>True while some clip's time advances.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in _active) if (s.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>The states that take part in the pose, in the order they came in.</summary>
    public IReadOnlyList<AnimationState> ActiveStates => _active;

    /// <summary>True while <paramref name="clip"/>'s time advances.</summary>
    public bool IsPlayingClip(AnimationClip clip) => _states.TryGetValue(clip, out var s) && s.IsActive && s.IsPlaying;

    /// <summary>The state of <paramref name="clip"/> on this player, or null if it was never played here.</summary>
    public AnimationState? GetState(AnimationClip clip) => _states.GetValueOrDefault(clip);

    /// <summary>Binds a clip ahead of time, so that its first play does no look-ups and allocates nothing.</summary>
    public AnimationState Prepare(AnimationClip clip) => StateFor(clip);

    /// <summary>Plays <paramref name="clip"/> from the start at full weight; everything else stops at once.</summary>
    public AnimationState Play(AnimationClip clip, float speed = 1f)
    {
        var s = StateFor(clip);
        for (var i = 0; i < _active.Count; i++)
            if (_active[i] != s) Deactivate(_active[i]);
        _active.Clear();
        s.Time = speed < 0f ? clip.Length : 0f;
        s.Speed = speed;
        s.Weight = 1f;
        s.TargetWeight = 1f;
        s.FadeRate = 0f;
        s.IsPlaying = true;
        s.HasEnded = false;
        s.IsActive = true;
        _active.Add(s);
        CurrentState = s;
        Evaluate();
        return s;
    }

    /// <summary>
    /// Fades <paramref name="clip"/> in and everything else out over <paramref name="duration"/> seconds.
    /// A clip that is already in (playing or fading out) keeps its time; one that is not, or that has ended,
    /// starts from the beginning.
    /// </summary>
    public AnimationState CrossFade(AnimationClip clip, float duration, FadeMode mode = FadeMode.FixedSpeed, float speed = 1f) =>
        Fade(clip, duration, mode, speed, restart: false);

    /// <summary>As <see cref="CrossFade"/>, but the clip always starts from the beginning.</summary>
    public AnimationState CrossFadeFromStart(AnimationClip clip, float duration, FadeMode mode = FadeMode.FixedSpeed, float speed = 1f) =>
        Fade(clip, duration, mode, speed, restart: true);

    /// <summary>Stops every clip; the pose stays as it is.</summary>
    public void Stop()
    {
        for (var i = 0; i < _active.Count; i++) Deactivate(_active[i]);
        _active.Clear();
        CurrentState = null;
    }

    /// <summary>Stops one clip; the pose stays as it is.</summary>
    public void Stop(AnimationClip clip)
    {
        if (!_states.TryGetValue(clip, out var s) || !s.IsActive) return;
        Deactivate(s);
        _active.Remove(s);
        if (CurrentState == s) CurrentState = null;
    }

    /// <summary>
    /// Moves time and fades on by <paramref name="deltaSeconds"/>, writes the pose, then reports clips that
    /// ended. A handler may play, fade or stop clips.
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        _ended.Clear();
        var dt = deltaSeconds * Speed;
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (s.IsPlaying)
            {
                var rate = s.Speed;
                s.Time += dt * rate;
                if (!s.Clip.Loop)
                {
                    var len = s.Clip.Length;
                    if (rate >= 0f && s.Time >= len) End(s, len);
                    else if (rate < 0f && s.Time <= 0f) End(s, 0f);
                }
            }
            if (s.FadeRate > 0f)
            {
                var step = s.FadeRate * MathF.Abs(deltaSeconds);
                var d = s.TargetWeight - s.Weight;
                if (MathF.Abs(d) <= step) { s.Weight = s.TargetWeight; s.FadeRate = 0f; }
                else s.Weight += MathF.Sign(d) * step;
            }
            if (s.Weight <= 0f && s.TargetWeight <= 0f)
            {
                Deactivate(s);
                _active.RemoveAt(i);
                if (CurrentState == s) CurrentState = null;
            }
        }
        Evaluate();
        if (_ended.Count == 0) return;
        // Reported in the order the clips came in; handlers may change the active list.
        for (var i = _ended.Count - 1; i >= 0; i--)
        {
            var s = _ended[i];
            s.RaiseEnded();
            ClipEnded?.Invoke(s);
        }
        _ended.Clear();
    }

    /// <summary>Writes the pose of the active clips at their current times, without moving time.</summary>
    public void Evaluate()
    {
        var n = _slotCount;
        if (n == 0 || _active.Count == 0) return;
        Array.Clear(_acc, 0, n * 4);
        Array.Clear(_w, 0, n * 4);
        Array.Clear(_qacc, 0, n);
        Array.Clear(_qw, 0, n);

        for (var a = 0; a < _active.Count; a++)
        {
            var s = _active[a];
            var weight = s.Weight;
            if (weight <= 0f) continue;
            var t = s.SampleTime;
            var binding = s.Binding;
            var channels = binding.Channels;
            var slots = binding.Slots;
            for (var c = 0; c < channels.Length; c++)
            {
                var slot = slots[c];
                if (slot < 0) continue;
                var curves = channels[c].Curves;
                if (_rotation[slot])
                {
                    var e = _rest[slot];
                    var x = curves.Length > 0 && curves[0] is { } cx ? cx.Evaluate(t) : e.X;
                    var y = curves.Length > 1 && curves[1] is { } cy ? cy.Evaluate(t) : e.Y;
                    var z = curves.Length > 2 && curves[2] is { } cz ? cz.Evaluate(t) : e.Z;
                    var q = Angles.FromEuler(x, y, z);
                    if (_qw[slot] > 0f && Quaternion.Dot(_qacc[slot], q) < 0f) q = Quaternion.Negate(q);
                    _qacc[slot] += q * weight;
                    _qw[slot] += weight;
                }
                else
                {
                    var baseIndex = slot * 4;
                    var count = Math.Min(curves.Length, _width[slot]);
                    for (var k = 0; k < count; k++)
                    {
                        var curve = curves[k];
                        if (curve is null) continue;
                        _acc[baseIndex + k] += curve.Evaluate(t) * weight;
                        _w[baseIndex + k] += weight;
                    }
                }
            }
        }

        for (var slot = 0; slot < n; slot++)
        {
            if (_rotation[slot])
            {
                var qw = _qw[slot];
                if (qw <= 0f) continue;
                var q = _qacc[slot];
                if (qw < 1f)
                {
                    var rest = _restRotation[slot];
                    if (Quaternion.Dot(q, rest) < 0f) rest = Quaternion.Negate(rest);
                    q += rest * (1f - qw);
                }
                _targets[slot].WriteRotation(Quaternion.Normalize(q));
                continue;
            }
            var b = slot * 4;
            float w0 = _w[b], w1 = _w[b + 1], w2 = _w[b + 2], w3 = _w[b + 3];
            if (w0 <= 0f && w1 <= 0f && w2 <= 0f && w3 <= 0f) continue;
            var width = _width[slot];
            var current = (w0 <= 0f || w1 <= 0f && width > 1 || w2 <= 0f && width > 2 || w3 <= 0f && width > 3)
                ? _targets[slot].Read() : default;
            var r = _rest[slot];
            var v = new Vector4(
                Blend(_acc[b], w0, r.X, current.X),
                Blend(_acc[b + 1], w1, r.Y, current.Y),
                Blend(_acc[b + 2], w2, r.Z, current.Z),
                Blend(_acc[b + 3], w3, r.W, current.W));
            _targets[slot].Write(v);
        }
    }

    /// <inheritdoc/>
    public void Start()
    {
        if (PlayOnStart && Clip is not null && CurrentState is null) Play(Clip);
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (_active.Count == 0) return;
        var time = Time;
        Advance(UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private static float Blend(float acc, float w, float rest, float current)
    {
        if (w <= 0f) return current;
        if (w >= 1f) return acc / w;
        return acc + rest * (1f - w);
    }

    private AnimationState Fade(AnimationClip clip, float duration, FadeMode mode, float speed, bool restart)
    {
        var s = StateFor(clip);
        if (!s.IsActive)
        {
            s.Weight = 0f;
            s.IsActive = true;
            _active.Add(s);
            restart = true;
        }
        if (restart || s.HasEnded)
        {
            s.Time = speed < 0f ? clip.Length : 0f;
            s.HasEnded = false;
        }
        s.Speed = speed;
        s.IsPlaying = true;
        SetFade(s, 1f, duration, mode);
        for (var i = 0; i < _active.Count; i++)
            if (_active[i] != s) SetFade(_active[i], 0f, duration, mode);
        CurrentState = s;
        if (duration <= 0f)
        {
            // An instant fade is a play that keeps the clip's time.
            for (var i = _active.Count - 1; i >= 0; i--)
                if (_active[i] != s) { Deactivate(_active[i]); _active.RemoveAt(i); }
        }
        Evaluate();
        return s;
    }

    private static void SetFade(AnimationState s, float target, float duration, FadeMode mode)
    {
        s.TargetWeight = target;
        if (duration <= 0f || s.Weight == target)
        {
            s.Weight = target;
            s.FadeRate = 0f;
            return;
        }
        s.FadeRate = mode == FadeMode.FixedSpeed ? 1f / duration : MathF.Abs(target - s.Weight) / duration;
    }

    private void End(AnimationState s, float at)
    {
        s.Time = at;
        s.IsPlaying = false;
        s.HasEnded = true;
        _ended.Add(s);
    }

    private static void Deactivate(AnimationState s)
    {
        s.IsActive = false;
        s.IsPlaying = false;
        s.Weight = 0f;
        s.TargetWeight = 0f;
        s.FadeRate = 0f;
    }

    private AnimationState StateFor(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_states.TryGetValue(clip, out var s)) return s;
        s = new AnimationState(this, clip, Bind(clip));
        _states[clip] = s;
        return s;
    }

    private ClipBinding Bind(AnimationClip clip)
    {
        var channels = clip.Channels.ToArray();
        var slots = new int[channels.Length];
        for (var i = 0; i < channels.Length; i++)
        {
            var ch = channels[i];
            slots[i] = -1;
            var property = ClipProperties.Find(ch.Property);
            if (property is null)
            {
                if (IgnoreMissingTargets) continue;
                throw new InvalidOperationException($"Clip '{clip.Name}' animates unknown property '{ch.Property}' (known: {string.Join(", ", ClipProperties.Names)}).");
            }
            if (ch.Curves.Length > property.Width)
                throw new InvalidOperationException($"Clip '{clip.Name}', channel {ch}: {ch.Curves.Length} curves for a property with components '{property.Components}'.");
            var obj = ch.Path.Length == 0 ? SceneObject : SceneObject.Transform.Find(ch.Path)?.SceneObject;
            if (obj is null)
            {
                if (IgnoreMissingTargets) continue;
                throw new InvalidOperationException($"Clip '{clip.Name}' animates '{ch.Path}', which is not below '{SceneObject.Path}'.");
            }
            var key = (obj, property.Name, ch.Member);
            if (!_slotIndex.TryGetValue(key, out var slot))
            {
                var target = ClipProperties.Bind(property, obj, ch.Member);
                if (target is null)
                {
                    if (IgnoreMissingTargets) continue;
                    throw new InvalidOperationException($"Clip '{clip.Name}' animates '{property.Name}' on '{obj.Path}', which has nothing of that kind.");
                }
                slot = AddSlot(target, property);
                _slotIndex[key] = slot;
            }
            slots[i] = slot;
        }
        return new ClipBinding(clip, slots, channels);
    }

    private int AddSlot(ClipTarget target, ClipProperty property)
    {
        var slot = _slotCount++;
        if (slot == _targets.Length)
        {
            var size = slot * 2;
            Array.Resize(ref _targets, size);
            Array.Resize(ref _rotation, size);
            Array.Resize(ref _width, size);
            Array.Resize(ref _rest, size);
            Array.Resize(ref _restRotation, size);
            Array.Resize(ref _acc, size * 4);
            Array.Resize(ref _w, size * 4);
            Array.Resize(ref _qacc, size);
            Array.Resize(ref _qw, size);
        }
        _targets[slot] = target;
        _rotation[slot] = property.IsRotation;
        _width[slot] = property.Width;
        _rest[slot] = target.Read();
        _restRotation[slot] = property.IsRotation ? target.ReadRotation() : Quaternion.Identity;
        return slot;
    }
}
