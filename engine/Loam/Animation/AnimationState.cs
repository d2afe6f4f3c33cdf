namespace Loam.Animation;

/// <summary>
/// The playback of one clip on one <see cref="AnimationPlayer"/>: time, speed, blend weight and fade. A
/// player keeps one state per clip and reuses it every time the clip is played again.
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationPlayer player, AnimationClip clip, ClipBinding binding)
    {
        Player = player;
        Clip = clip;
        Binding = binding;
    }

    /// <summary>The player the state belongs to.</summary>
    public AnimationPlayer Player { get; }

    /// <summary>The clip played.</summary>
    public AnimationClip Clip { get; }

    internal ClipBinding Binding { get; }

    /// <summary>Seconds played since the start (not wrapped for looping clips).</summary>
    public float Time { get; set; }

    /// <summary>Playback speed; 1 is the clip's own pace.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The blend weight, 0 to 1.</summary>
    public float Weight { get; internal set; }

    /// <summary>The weight the state is fading to.</summary>
    public float TargetWeight { get; internal set; }

    /// <summary>Weight per second of the running fade (0 when not fading).</summary>
    public float FadeRate { get; internal set; }

    /// <summary>True while time advances (false once a non-looping clip has ended, or after a stop).</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>True once a non-looping clip has reached its end; cleared when it is played again.</summary>
    public bool HasEnded { get; internal set; }

    /// <summary>True while the state takes part in the pose (playing, holding its end, or fading out).</summary>
    public bool IsActive { get; internal set; }

    /// <summary>True while the weight is moving.</summary>
    public bool IsFading => FadeRate > 0f && Weight != TargetWeight;

    /// <summary>Time as a fraction of the clip's length (0 to 1 for a non-looping clip; grows past 1 when looping).</summary>
    public float NormalizedTime => Clip.Length > 0f ? Time / Clip.Length : 1f;

    /// <summary>Raised once when a non-looping clip reaches its end.</summary>
    public event Action<AnimationState>? Ended;

    /// <summary>The time at which the curves are read: wrapped for looping clips, clamped otherwise.</summary>
    public float SampleTime
    {
        get
        {
            var len = Clip.Length;
            if (len <= 0f) return 0f;
            if (!Clip.Loop) return Math.Clamp(Time, 0f, len);
            var t = Time % len;
            return t < 0f ? t + len : t;
        }
    }

    internal void RaiseEnded() => Ended?.Invoke(this);

    /// <inheritdoc/>
    public override string ToString() => $"AnimationState({Clip.Name}, t={Time:0.###}, w={Weight:0.###})";
}
