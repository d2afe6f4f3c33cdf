using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Bramble;

/// <summary>
/// The floating text: it rises in its parent's space with an out-quad ease and asks the manager to take it back when
/// the rise ends. Going back to the pool stops a rise still under way, so a reused text never inherits one.
/// </summary>
public class TextStd : AbstractText
{
    private static readonly Action<TextStd> RiseEnded = static t => t.textManager.Del(t);

    /// <summary>The manager that shows this text and takes it back.</summary>
    [Inject] public ITextManager textManager = null!;

    /// <summary>The text component, found among the children when created.</summary>
    [NotSceneField] public Text tmp_Text = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        tmp_Text = GetComponentInChildren<Text>(true)
            ?? throw new InvalidOperationException($"{nameof(TextStd)} on '{SceneObject.Path}' needs a {nameof(Text)} on its object or a child.");
    }

    /// <inheritdoc/>
    public override void OnDespawned()
    {
        Transform.KillTweens();
        base.OnDespawned();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // Destroyed with the object it floats over: its rise never ends, so it leaves the live set (and its pool) here.
        textManager?.Del(this);
        base.OnDestroy();
    }

    /// <inheritdoc/>
    public override void GoToUp(string textToUp) => Rise(textToUp, textManager.textConfig.HightAnim);

    /// <inheritdoc/>
    public override void GoToUp(string textToUp, float sizeText, float HightAnim)
    {
        tmp_Text.FontSize = sizeText;
        Rise(textToUp, HightAnim);
    }

    private void Rise(string textToUp, float height)
    {
        tmp_Text.Value = textToUp;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Transform.TweenLocalMoveY(Transform.LocalPosition.Y + height, textManager.textConfig.TimeAmin)
            .SetEase(Ease.OutQuad)
            .OnComplete(this, RiseEnded);
    }
}
