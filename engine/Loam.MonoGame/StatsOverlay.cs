using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loam.MonoGame;

/// <summary>
/// The F3 overlay: frames per second, frame time (mean, p95 and longest of the last quarter second) and draw
/// calls in the bottom-left corner, clear of the heads-up display at the top, drawn after the frame's figures were taken so that it does not count itself. The text is
/// remade four times a second, so it stays readable and the overlay costs almost nothing.
/// </summary>
internal sealed class StatsOverlay : IDisposable
{
    private const double RefreshSeconds = 0.25;

    private readonly FontSystem _fonts;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _pixel;
    private readonly Hosting.FrameTimes _window = new();
    private string _text = "";
    private double _sinceRefresh = double.MaxValue;

    private StatsOverlay(GraphicsDevice device, byte[] font)
    {
        _fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        _fonts.AddFont(font);
        _batch = new SpriteBatch(device);
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData([Color.White]);
    }

    /// <summary>The overlay with the engine's UI font, or null (and one log line) when the font cannot be read.</summary>
    public static StatsOverlay? TryMake(GraphicsDevice device, Engine engine)
    {
        try
        {
            return new StatsOverlay(device, engine.Assets.ReadBytes(UI.UiDrawPass.DefaultFontAsset));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Assets.AssetException)
        {
            Log.Warning($"The F3 overlay has no font ({e.Message}); it stays off.");
            return null;
        }
    }

    /// <summary>Takes the frame just drawn into the overlay's last second.</summary>
    public void Count(FrameStats stats)
    {
        var ms = stats.Times.LastMilliseconds;
        _window.Add(ms);
        _sinceRefresh += ms / 1000.0;
        if (_sinceRefresh < RefreshSeconds) return;
        _sinceRefresh = 0;
        var mean = _window.MeanMilliseconds;
        _text = string.Create(CultureInfo.InvariantCulture,
            $"{(mean > 0 ? 1000.0 / mean : 0):F0} fps   {mean:F1} ms\np95 {_window.Percentile(95):F1} ms   max {_window.MaxMilliseconds:F1} ms\n{stats.DrawCalls} draw calls   {stats.Primitives / 1000.0:F0}k triangles");
        _window.Clear();
    }

    public void Draw(int backBufferHeight)
    {
        if (_text.Length == 0) return;
        var font = _fonts.GetFont(Math.Clamp(backBufferHeight / 48f, 14f, 40f));
        var size = font.MeasureString(_text);
        var pad = font.FontSize * 0.4f;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var top = backBufferHeight - (int)(size.Y + 2 * pad);
        _batch.Draw(_pixel, new Rectangle(0, top, (int)(size.X + 2 * pad), (int)(size.Y + 2 * pad)), new Color(0, 0, 0, 160));
        font.DrawText(_batch, _text, new Vector2(pad, top + pad), Color.White);
        _batch.End();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _pixel.Dispose();
        _fonts.Dispose();
    }
}
