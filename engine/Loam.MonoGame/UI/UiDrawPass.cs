using FontStashSharp;
using Loam.Assets;
using Loam.Rendering;
using Loam.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Loam.MonoGame.UI;

/// <summary>
/// Draws the engine's UI canvases with one sprite batch: canvases that target a render texture in
/// <see cref="DrawOffscreen"/> (before the 3D scene, so materials show them the same frame; a texture whose canvases
/// would draw the very picture it holds is left alone, so the scene does not wait for it to be drawn again), the screen canvases in
/// <see cref="Draw"/> from the bottom of the stack to the top. Images (plain, sliced, filled horizontally,
/// vertically or radially), texts in one TrueType font with inline sprites, tinted by canvas-group alpha and
/// button states. World canvases are drawn over the 3D scene through their camera (the main camera when
/// none is set), each graphic flattened around its pivot. Making the pass installs the engine's <see cref="EventSystem"/>
/// and makes the font the measure of all UI text.
/// <code>
/// host.AddPass(UiDrawPass.FromAssets(host.Engine));   // assets/fonts/DejaVuSans-Bold.ttf
/// </code>
/// </summary>
public sealed class UiDrawPass : IDrawPass, IDisposable
{
    /// <summary>The font shipped with the game, relative to the assets folder.</summary>
    public const string DefaultFontAsset = "fonts/DejaVuSans-Bold.ttf";

    private readonly Engine _engine;
    private readonly FontSystem _fonts;
    // The canvases drawing into each render texture this frame, in drawing order, and what last drew each texture.
    private readonly Dictionary<Loam.Rendering.RenderTexture, List<Canvas>> _canvasesOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Loam.Rendering.RenderTexture> _textures = new();
    private readonly Dictionary<Loam.Rendering.RenderTexture, PaintList> _drawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<Loam.Rendering.RenderTexture> _gone = new();
    private CanvasPainter? _painter;

    /// <summary>Makes the pass for <paramref name="engine"/> with the TrueType font in <paramref name="fontData"/>.</summary>
    public UiDrawPass(Engine engine, byte[] fontData)
    {
        _engine = engine;
        _fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
        _fonts.AddFont(fontData);
        Measurer = new FontTextMeasurer(_fonts);
        Text.DefaultMeasurer = Measurer;
        EventSystem.Install(engine);
    }

    /// <summary>Makes the pass with a font from the engine's assets (the shipped bold font by default).</summary>
    public static UiDrawPass FromAssets(Engine engine, string fontAsset = DefaultFontAsset)
    {
        byte[] data;
        try
        {
            data = engine.Assets.ReadBytes(fontAsset);
        }
        catch (IOException e)
        {
            throw new AssetException(engine.Assets.FullPath(fontAsset), $"cannot read the UI font ({e.Message}).", e);
        }
        return new UiDrawPass(engine, data);
    }

    /// <summary>The font measure that UI text is laid out with.</summary>
    public FontTextMeasurer Measurer { get; }

    /// <summary>Sprites, text runs and fans drawn in the last frame.</summary>
    public int LastDrawCount => _painter?.DrawCount ?? 0;

    /// <inheritdoc/>
    public void DrawOffscreen(DrawContext context)
    {
        var painter = Painter(context);
        var sorted = CanvasRegistry.For(_engine).Sorted();
        for (var i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            if (canvas.TargetTexture is not { } texture || !canvas.IsActiveAndEnabled) continue;
            if (!_canvasesOf.TryGetValue(texture, out var canvases)) _canvasesOf.Add(texture, canvases = new List<Canvas>());
            if (canvases.Count == 0) _textures.Add(texture);
            canvases.Add(canvas);
        }
        OffscreenDraws = 0;
        foreach (var texture in _textures)
        {
            var canvases = _canvasesOf[texture];
            var target = context.GetRenderTarget(texture);
            painter.Begin(context, target.Width, target.Height);
            foreach (var canvas in canvases)
            {
                canvas.Refresh();
                painter.DrawCanvas(canvas);
            }
            if (!_drawn.TryGetValue(texture, out var last)) last = new PaintList();
            // A render texture is sampled by the scene right after: one drawn again makes the software renderer
            // finish everything queued before the scene goes on, even for the same picture.
            if (painter.EndIntoUnlessSame(ref last, target, CanvasPainter.Premultiplied(canvases[0].ClearColor))) OffscreenDraws++;
            _drawn[texture] = last;
            canvases.Clear();
        }
        // A texture no canvas drew this frame is drawn afresh when one does again.
        foreach (var texture in _drawn.Keys)
            if (!_textures.Contains(texture)) _gone.Add(texture);
        foreach (var texture in _gone)
        {
            _drawn.Remove(texture);
            _canvasesOf.Remove(texture);
        }
        _gone.Clear();
        _textures.Clear();
    }

    /// <summary>Render textures drawn by the last <see cref="DrawOffscreen"/> (those whose picture would not change are not).</summary>
    public int OffscreenDraws { get; private set; }

    /// <inheritdoc/>
    public void Draw(DrawContext context)
    {
        var painter = Painter(context);
        painter.ResetCount();
        var sorted = CanvasRegistry.For(_engine).Sorted();
        var begun = false;
        for (var i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            if (canvas.TargetTexture is not null || !canvas.IsActiveAndEnabled) continue;
            Camera? camera = null;
            if (canvas.RenderMode == RenderMode.WorldSpace)
            {
                camera = canvas.WorldCamera ?? _engine.Graphics.MainCamera;
                if (camera is null) continue;
            }
            canvas.Refresh();
            if (!begun)
            {
                painter.Begin(context, context.Width, context.Height);
                begun = true;
            }
            painter.DrawCanvas(canvas, camera);
        }
        if (begun) painter.End();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _painter?.Dispose();
        _fonts.Dispose();
    }

    private CanvasPainter Painter(DrawContext context) => _painter ??= new CanvasPainter(context.Device, _fonts);

}
