using System.Numerics;
using Loam.Scenes;

namespace Bramble;

/// <summary>Shows pooled floating texts that rise and then give themselves back.</summary>
public interface ITextManager
{
    /// <summary>How texts rise.</summary>
    TextConfig textConfig { get; }

    /// <summary>
    /// Shows <paramref name="textToUp"/> at the world position <paramref name="posMir"/> under <paramref name="parent"/>,
    /// so that it rises with the parent, by the configured height.
    /// </summary>
    void Creat(Transform parent, Vector3 posMir, string textToUp);

    /// <summary>As <see cref="Creat(Transform, Vector3, string)"/>, at font size <paramref name="sizeText"/>, rising <paramref name="HightAnim"/> units.</summary>
    void Creat(Transform parent, Vector3 posMir, string textToUp, float sizeText, float HightAnim);

    /// <summary>Gives a live text back to its pool; a text that is not live is left alone.</summary>
    void Del(AbstractText text);
}
