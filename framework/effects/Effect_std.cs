using System.Numerics;

namespace Bramble;

/// <summary>An effect that hides itself 10 s of game time after it is shown (a paused game keeps it on screen).</summary>
public class Effect_std : AbstractEffect
{
    private Action? hide;

    /// <inheritdoc/>
    public override void Show(Vector3 pos)
    {
        base.Show(pos);
        // The delayed call belongs to this component, so giving the instance back early (which disables it) cancels it.
        Invoke(hide ??= Hide, 10f);
    }
}
