using System.Numerics;
using Bramble;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// The figure-eight drag prompt: while shown, the hand circles a lying eight of 2 × <see cref="w"/> by
/// <see cref="h"/> canvas units, one loop every 2π / <see cref="speed"/> seconds. The phase continues where it stopped.
/// </summary>
public class Move8UIManager : AbstractPromptManager<Move8UIManager>, IUpdate
{
    public SceneState StateMoveUI = null!;
    public float speed = 2.5f;
    public float h = 170f;
    public float w = 225f;
    public RectTransform RT_hand = null!;

    [ReadOnly, NotSceneField] public float t;

    protected override SceneState OverlayState => StateMoveUI;

    public void ShowMove() => ShowOverlay();

    public void HideMove() => HideOverlay();

    public void Update()
    {
        if (!isShow) return;
        t += Time.DeltaTime * speed;
        RT_hand.AnchoredPosition = new Vector2(MathF.Cos(t) * w, MathF.Sin(2 * t) * 0.5f * h);
    }
}
