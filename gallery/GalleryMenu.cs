using Loam.Input;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The gallery's menu: a grid of buttons, each opening one demo. Besides the mouse, the keyboard picks: the digit keys
/// open the first nine entries at once; the arrows (or A/D/W/S) move the highlight across and down the grid of
/// <see cref="columns"/>, Tab to the next; Enter or Space opens the highlighted one.
/// </summary>
public class GalleryMenu : Behaviour, IUpdate
{
    /// <summary>The entries in reading order.</summary>
    public GalleryOpenButton[] entryS = [];

    /// <summary>Entries per row of the grid, for the up and down keys.</summary>
    public int columns = 2;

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
        var n = entryS.Length;
        var step = Math.Max(1, columns);
        if (k.GetKeyDown(Key.Left) || k.GetKeyDown(Key.A)) Highlight((selected + n - 1) % n);
        if (k.GetKeyDown(Key.Right) || k.GetKeyDown(Key.D) || k.GetKeyDown(Key.Tab)) Highlight((selected + 1) % n);
        if (k.GetKeyDown(Key.Up) || k.GetKeyDown(Key.W)) Highlight(selected - step >= 0 ? selected - step : selected);
        if (k.GetKeyDown(Key.Down) || k.GetKeyDown(Key.S)) Highlight(selected + step < n ? selected + step : selected);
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
