using Loam.Input;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The gallery's menu: a grid of buttons, each opening one demo. Besides the mouse, the keyboard picks: the digit keys
/// open the first nine entries at once, A/W and D/S move the highlight, Enter or Space opens the highlighted one.
/// </summary>
public class GalleryMenu : Behaviour, IUpdate
{
    /// <summary>The entries in reading order.</summary>
    public GalleryOpenButton[] entryS = [];

    /// <summary>Tint of the highlighted entry's picture.</summary>
    public Color HighlightColor = new(1f, 0.85f, 0.3f);

    /// <summary>The highlighted entry.</summary>
    [NotSceneField] public int selected;

    private Color[] normalColors = [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        normalColors = new Color[entryS.Length];
        for (var i = 0; i < entryS.Length; i++) normalColors[i] = entryS[i].GetComponent<Image>()?.Color ?? Color.White;
        Highlight(0);
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (entryS.Length == 0) return;
        var k = Engine.Keyboard;
        for (var i = 0; i < Math.Min(9, entryS.Length); i++)
            if (k.GetKeyDown(Key.D1 + i))
            {
                Highlight(i);
                entryS[i].Open();
                return;
            }
        if (k.GetKeyDown(Key.A) || k.GetKeyDown(Key.W)) Highlight((selected + entryS.Length - 1) % entryS.Length);
        if (k.GetKeyDown(Key.D) || k.GetKeyDown(Key.S)) Highlight((selected + 1) % entryS.Length);
        if (k.GetKeyDown(Key.Enter) || k.GetKeyDown(Key.Space)) entryS[selected].Open();
    }

    private void Highlight(int index)
    {
        if (entryS.Length == 0) return;
        if (entryS[selected].GetComponent<Image>() is { } old) old.Color = normalColors[selected];
        selected = index;
        if (entryS[selected].GetComponent<Image>() is { } now) now.Color = HighlightColor;
    }
}
