using Loam.Scenes;
using Loam.Tweening;

/// <summary>
/// Recycles a passer nobody sees: on a visible part of the passer, it gives the passer back once it has been out
/// for <see cref="SEC_FOR_DEL"/> seconds and no camera sees it. A passer seen at that moment stays until
/// <see cref="SEC_FOR_DEL"/> seconds after it next leaves every camera's view.
/// </summary>
public class Passer_look : Behaviour, IVisibilityHandler
{
    private static readonly Action<Passer_look> AllowAndTry = static l =>
    {
        l.isCanDel = true;
        l.TryDel();
    };

    private static readonly Action<Passer_look> Try = static l => l.TryDel();

    /// <summary>Seconds of game time before an unseen passer may go.</summary>
    public float SEC_FOR_DEL = 10f;

    /// <summary>The passer this part belongs to.</summary>
    [NotSceneField] public Passer passer = null!;

    /// <summary>A camera sees the part.</summary>
    [NotSceneField] public bool isVisible;

    /// <summary>The passer has been out long enough to go.</summary>
    [NotSceneField] public bool isCanDel;

    /// <summary>The running wait.</summary>
    [NotSceneField] public Sequence mySequence;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        passer = GetComponentInParent<Passer>()
            ?? throw new InvalidOperationException($"{nameof(Passer_look)} on '{SceneObject.Path}' has no {nameof(Passer)} on its object or above it.");
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        isVisible = false;
        isCanDel = false;
        mySequence.Kill();
        mySequence = Tween.Sequence().AppendInterval(SEC_FOR_DEL).AppendCallback(this, AllowAndTry);
    }

    /// <inheritdoc/>
    public void OnBecameVisible() => isVisible = true;

    /// <inheritdoc/>
    public void OnBecameInvisible()
    {
        isVisible = false;
        if (mySequence.IsActive) return;
        mySequence = Tween.Sequence().AppendInterval(SEC_FOR_DEL).AppendCallback(this, Try);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        isVisible = false;
        isCanDel = false;
        mySequence.Kill();
    }

    /// <summary>Gives the passer back if it may go and nobody sees it.</summary>
    public void TryDel()
    {
        if (!isCanDel || isVisible) return;
        mySequence.Kill();
        passer.Dispose();
    }
}
