namespace Loam.Animation;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: a clip, its speed, and the conditions on integer
/// parameters under which the animator goes to it.
/// </summary>
public sealed class AnimatorState
{
    /// <summary>The state's name (unique in its controller).</summary>
    public string Name = "";

    /// <summary>The clip played in this state; null holds the pose.</summary>
    public AnimationClip? Clip;

    /// <summary>Playback speed of the clip.</summary>
    public float Speed = 1f;

    /// <summary>All of them must hold for a parameter change to pick this state; none means only a trigger or the entry reaches it.</summary>
    public AnimatorCondition[] Conditions = [];

    /// <summary>Seconds of the cross-fade into this state; negative takes the controller's <see cref="AnimatorController.FadeDuration"/>.</summary>
    public float FadeDuration = -1f;

    /// <inheritdoc/>
    public override string ToString() => $"AnimatorState({Name})";
}
