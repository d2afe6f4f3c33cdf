namespace Loam.Animation;

/// <summary>Which pose slot of a player each channel of a clip writes into (made once per clip and player).</summary>
internal sealed class ClipBinding(AnimationClip clip, int[] slots, ClipChannel[] channels)
{
    public AnimationClip Clip { get; } = clip;

    /// <summary>Slot index per channel; -1 for a channel whose target is missing and may be ignored.</summary>
    public int[] Slots { get; } = slots;

    /// <summary>A snapshot of the clip's channels taken when bound.</summary>
    public ClipChannel[] Channels { get; } = channels;
}
