using System.Numerics;

namespace Bramble;

/// <summary>An effect that hides itself 10 s of game time after it is shown (a paused game keeps it on screen).</summary>
public class Effect_std : AbstractEffect
{
    /// <inheritdoc/>
    public override void Show(Vector3 pos)
    {
        base.Show(pos);
        HideAfter(10f);
    }
}
