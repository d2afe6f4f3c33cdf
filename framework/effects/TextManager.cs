using System.Numerics;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Shows the floating texts of <see cref="TextFactory"/> and keeps the live ones, so that a text that ends its rise
/// goes back to the pool exactly once.
/// </summary>
public class TextManager : AbstractService<ITextManager>, ITextManager
{
    /// <summary>How texts rise, set in the scene.</summary>
    public TextConfig _textConfig = null!;

    /// <summary>The source of texts.</summary>
    [Inject] public AbstractText.Factory textFactory = null!;

    /// <summary>The live texts.</summary>
    [NotSceneField] public HashSet<AbstractText> ListText = new(ReferenceEqualityComparer.Instance);

    /// <inheritdoc/>
    public TextConfig textConfig => _textConfig;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (_textConfig is null)
            throw new InvalidOperationException($"{nameof(TextManager)} on '{SceneObject.Path}' needs {nameof(_textConfig)}: a {nameof(TextConfig)} data file set in the scene.");
    }

    /// <inheritdoc/>
    public void Creat(Transform parent, Vector3 posMir, string textToUp)
    {
        var text = Place(parent, posMir);
        text.GoToUp(textToUp);
        ListText.Add(text);
    }

    /// <inheritdoc/>
    public void Creat(Transform parent, Vector3 posMir, string textToUp, float sizeText, float HightAnim)
    {
        var text = Place(parent, posMir);
        text.GoToUp(textToUp, sizeText, HightAnim);
        ListText.Add(text);
    }

    /// <inheritdoc/>
    public void Del(AbstractText text)
    {
        if (ListText.Remove(text)) text.Dispose();
    }

    private AbstractText Place(Transform parent, Vector3 posMir)
    {
        var text = textFactory.Create();
        text.Transform.SetParent(parent, true);
        text.Transform.Position = posMir;
        return text;
    }
}
