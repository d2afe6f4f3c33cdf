using System.Numerics;
using FontStashSharp;
using Loam.Rendering;
using Loam.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Loam.MonoGame.UI;

/// <summary>
/// Turns a canvas's items into sprite-batch draws. Each graphic is placed by its transform's world matrix (screen
/// pixels, y up), reduced to a position, a turn and a scale per axis, then flipped to the batch's y-down pixels.
/// Radial fills leave the batch for a textured triangle fan. Colours are premultiplied, as the textures are.
/// The draws are noted in a <see cref="PaintList"/> and made at <see cref="End"/>; <see cref="EndIntoUnlessSame"/>
/// first compares them with the list that last drew a render texture, so one that would get the same picture again
/// keeps the one it holds.
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    private const int MaxFontPixels = 512;

    private readonly GraphicsDevice _device;
    private readonly FontSystem _fonts;
    private readonly SpriteBatch _batch;
    private readonly XnaTexture _white;
    private readonly BasicEffect _fanEffect;
    private readonly VertexPositionColorTexture[] _fan = new VertexPositionColorTexture[3 * (ImageGeometry.MaxRadialPoints - 2)];
    private readonly Vector2[] _fanPoints = new Vector2[ImageGeometry.MaxRadialPoints];
    private readonly Loam.UI.Rect[] _parts = new Loam.UI.Rect[9];
    private readonly Loam.UI.Rect[] _uvs = new Loam.UI.Rect[9];
    private readonly GlyphNotes _glyphs;
    private PaintList _list = new();
    private DrawContext? _context;
    private int _width;
    private int _height;
    private bool _inBatch;
    private long _changing;

    public CanvasPainter(GraphicsDevice device, FontSystem fonts)
    {
        _device = device;
        _fonts = fonts;
        _batch = new SpriteBatch(device);
        _white = new XnaTexture(device, 1, 1);
        _white.SetData([XnaColor.White]);
        _fanEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _glyphs = new GlyphNotes(this);
    }

    /// <summary>Draws made since the count was reset.</summary>
    public int DrawCount { get; private set; }

    public void ResetCount() => DrawCount = 0;

    /// <summary>Starts noting the draws of the canvases painted next, onto a target <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Begin(DrawContext context, int width, int height)
    {
        _context = context;
        _width = width;
        _height = height;
        _list.Clear();
    }

    /// <summary>Makes the draws noted since <see cref="Begin"/> into the target set now.</summary>
    public void End()
    {
        Replay(_list);
        _list.Clear();
    }

    /// <summary>
    /// Makes the draws noted since <see cref="Begin"/> into <paramref name="target"/>, cleared to <paramref name="clear"/>
    /// first, unless <paramref name="last"/> (what last drew there) already drew exactly them: the same quads and fans
    /// of the same textures, none changed since. <paramref name="last"/> then holds them. True when it drew.
    /// </summary>
    public bool EndIntoUnlessSame(ref PaintList last, RenderTarget2D target, XnaColor clear)
    {
        _list.Target = target;
        _list.ClearColor = clear;
        if (_list.SameAs(last))
        {
            _list.Clear();
            return false;
        }
        _device.SetRenderTarget(target);
        _device.Clear(clear);
        Replay(_list);
        (_list, last) = (last, _list);
        _list.Clear();
        return true;
    }

    /// <summary>
    /// Draws a screen or texture canvas, or with <paramref name="camera"/> a world canvas seen through it (each graphic
    /// flattened to the screen around its pivot, drawn over the 3D scene).
    /// </summary>
    public void DrawCanvas(Canvas canvas, Camera? camera = null)
    {
        // Pixel rows are counted from the bottom of what the canvas covers.
        var flipHeight = camera is null ? canvas.PixelSize.Y : _height;
        var items = canvas.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var color = item.Graphic.DrawColor(item.Alpha, item.Interactable);
            if (color.A <= 0.001f) continue;
            var m = item.Graphic.Transform.LocalToWorldMatrix;
            Frame frame;
            if (camera is null) frame = Frame.Screen(m, flipHeight);
            else if (!Project(camera, m, flipHeight, out frame)) continue;
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, frame, color);
                    break;
                case Text text:
                    DrawText(text, frame, color, item.Alpha);
                    break;
            }
        }
    }

    private bool Project(Camera camera, in Matrix4x4 m, float flipHeight, out Frame frame)
    {
        var o = camera.WorldToScreenPoint(Vector3.Transform(Vector3.Zero, m), _width, _height);
        var x = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitX, m), _width, _height);
        var y = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitY, m), _width, _height);
        frame = default;
        if (o.Z <= camera.NearClipPlane) return false;
        var o2 = new Vector2(o.X, o.Y);
        frame = new Frame(o2, new Vector2(x.X, x.Y) - o2, new Vector2(y.X, y.Y) - o2, flipHeight);
        return true;
    }

    public static XnaColor Premultiplied(Loam.Rendering.Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
        _fanEffect.Dispose();
    }

    private void BeginBatch()
    {
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _inBatch = true;
    }

    private void EndBatch()
    {
        if (_inBatch) _batch.End();
        _inBatch = false;
    }

    private void Replay(PaintList list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var op = ref list[i];
            if (op.FanCount == 0)
            {
                if (!_inBatch) BeginBatch();
                _batch.Draw(op.Texture, op.Position, op.Source, op.Color, op.Rotation, XnaVector2.Zero, op.Scale, SpriteEffects.None, op.Depth);
                continue;
            }
            EndBatch();
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = DepthStencilState.None;
            _device.RasterizerState = RasterizerState.CullNone;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            _fanEffect.Texture = op.Texture;
            _fanEffect.World = Microsoft.Xna.Framework.Matrix.Identity;
            _fanEffect.View = Microsoft.Xna.Framework.Matrix.Identity;
            _fanEffect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, _width, _height, 0, 0, 1);
            var fan = list.Fan(op);
            if (_fan.Length < fan.Length) throw new InvalidOperationException("A fan longer than a radial fill makes.");
            fan.CopyTo(_fan);
            foreach (var pass in _fanEffect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserPrimitives(PrimitiveType.TriangleList, _fan, 0, fan.Length / 3);
            }
        }
        EndBatch();
    }

    private XnaTexture TextureOf(Sprite? sprite) => sprite is null ? _white : _context!.GetTexture(sprite.Texture);

    // What a sprite's texture holds now: the same number, the same pixels. A render texture may change any frame.
    private long VersionOf(Sprite? sprite) => sprite?.Texture switch
    {
        Loam.Rendering.Texture2D t => t.Version,
        Loam.Rendering.RenderTexture => --_changing,
        _ => 0,
    };

    private void DrawImage(Image image, in Frame frame, Loam.Rendering.Color color)
    {
        var sprite = image.Sprite;
        var tex = TextureOf(sprite);
        var c = Premultiplied(color);
        var rect = image.DrawRect;
        switch (image.Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
            {
                var b = sprite.Border;
                var uvBorders = new Vector4(b.X / sprite.Width, b.Y / sprite.Height, b.Z / sprite.Width, b.W / sprite.Height);
                ImageGeometry.Slice(rect, image.SliceBorders, uvBorders, _parts, _uvs);
                for (var i = 0; i < 9; i++)
                    if (_parts[i].Width > 0.001f && _parts[i].Height > 0.001f) DrawQuad(tex, sprite, _parts[i], _uvs[i], frame, c);
                break;
            }
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                DrawRadial(image, tex, sprite, rect, frame, c);
                break;
            case ImageType.Filled:
            {
                var uv = ImageGeometry.LinearFill(image.FillMethod, image.FillAmount, image.FillOrigin);
                if (uv.Width <= 0 || uv.Height <= 0) break;
                var part = new Loam.UI.Rect(rect.X + uv.X * rect.Width, rect.Y + uv.Y * rect.Height, uv.Width * rect.Width, uv.Height * rect.Height);
                DrawQuad(tex, sprite, part, uv, frame, c);
                break;
            }
            default:
                DrawQuad(tex, sprite, rect, new Loam.UI.Rect(0, 0, 1, 1), frame, c);
                break;
        }
    }

    /// <summary>Draws the share <paramref name="uv"/> (normalised, y up) of the sprite into the local rectangle <paramref name="r"/>.</summary>
    private void DrawQuad(XnaTexture tex, Sprite? sprite, Loam.UI.Rect r, Loam.UI.Rect uv, in Frame frame, XnaColor c)
    {
        XnaRect src;
        if (sprite is null) src = new XnaRect(0, 0, 1, 1);
        else
        {
            var x0 = (int)MathF.Round(sprite.X + uv.X * sprite.Width);
            var x1 = (int)MathF.Round(sprite.X + (uv.X + uv.Width) * sprite.Width);
            var y0 = (int)MathF.Round(sprite.Y + (1 - uv.Y - uv.Height) * sprite.Height);
            var y1 = (int)MathF.Round(sprite.Y + (1 - uv.Y) * sprite.Height);
            src = new XnaRect(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
        }
        var topLeft = frame.ToScreen(r.X, r.Y + r.Height);
        var scale = new XnaVector2(frame.ScaleX * r.Width / src.Width, frame.ScaleY * r.Height / src.Height);
        _list.AddQuad(tex, VersionOf(sprite), topLeft, src, c, frame.Rotation, scale, 0f);
        DrawCount++;
    }

    private void DrawRadial(Image image, XnaTexture tex, Sprite? sprite, Loam.UI.Rect r, in Frame frame, XnaColor c)
    {
        var n = ImageGeometry.RadialFill(image.FillAmount, image.FillOrigin, image.FillClockwise, _fanPoints);
        if (n < 3) return;
        var v = 0;
        for (var i = 1; i + 1 < n; i++)
        {
            _fan[v++] = FanVertex(_fanPoints[0], tex, sprite, r, frame, c);
            _fan[v++] = FanVertex(_fanPoints[i], tex, sprite, r, frame, c);
            _fan[v++] = FanVertex(_fanPoints[i + 1], tex, sprite, r, frame, c);
        }
        _list.AddFan(tex, VersionOf(sprite), _fan.AsSpan(0, v));
        DrawCount++;
    }

    private static VertexPositionColorTexture FanVertex(Vector2 n, XnaTexture tex, Sprite? sprite, Loam.UI.Rect r, in Frame frame, XnaColor c)
    {
        var p = frame.ToScreen(r.X + n.X * r.Width, r.Y + n.Y * r.Height);
        var uv = sprite is null
            ? new XnaVector2(0.5f, 0.5f)
            : new XnaVector2((sprite.X + n.X * sprite.Width) / tex.Width, (sprite.Y + (1 - n.Y) * sprite.Height) / tex.Height);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), c, uv);
    }

    private void DrawText(Text text, in Frame frame, Loam.Rendering.Color color, float groupAlpha)
    {
        var layout = text.Layout;
        var runs = layout.Runs;
        if (runs.Count == 0 || text.FontSize <= 0) return;
        var wanted = text.FontSize * frame.ScaleY;
        var pixels = Math.Clamp((int)MathF.Round(wanted), 1, MaxFontPixels);
        var font = _fonts.GetFont(pixels);
        var k = text.FontSize / pixels;
        var scale = new XnaVector2(frame.ScaleX * k, frame.ScaleY * k);
        var c = Premultiplied(color);
        var spriteColor = Premultiplied(Loam.Rendering.Color.White.WithAlpha(text.Color.A * groupAlpha));
        var value = text.Value;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.IsSprite)
            {
                var cell = text.SpriteSheet?.Cells[run.SpriteIndex];
                if (cell is null) continue;
                DrawQuad(TextureOf(cell), cell, new Loam.UI.Rect(run.X, run.Y, run.Width, run.Height), new Loam.UI.Rect(0, 0, 1, 1), frame, spriteColor);
                continue;
            }
            var topLeft = frame.ToScreen(run.X, run.Y + run.Height);
            font.DrawText(_glyphs, new StringSegment(value, run.Start, run.Length), topLeft, c, frame.Rotation, XnaVector2.Zero, scale);
            DrawCount++;
        }
    }

    /// <summary>Notes the glyph quads the font lays out (from its atlas textures, which only ever gain glyphs).</summary>
    private sealed class GlyphNotes(CanvasPainter painter) : FontStashSharp.Interfaces.IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice => painter._device;

        public void Draw(XnaTexture texture, XnaVector2 pos, XnaRect? src, XnaColor color, float rotation, XnaVector2 scale, float depth) =>
            painter._list.AddQuad(texture, 0, pos, src, color, rotation, scale, depth);
    }

    /// <summary>A graphic's placement: local canvas units to the batch's pixels (y down), as an affine map.</summary>
    private readonly struct Frame
    {
        private readonly Vector2 _origin;
        private readonly Vector2 _ax;
        private readonly Vector2 _ay;
        private readonly float _flip;

        /// <summary>The map from local units to pixels (y up): a point (x, y) lands on origin + x ax + y ay.</summary>
        public Frame(Vector2 origin, Vector2 ax, Vector2 ay, float flipHeight)
        {
            _origin = origin;
            _ax = ax;
            _ay = ay;
            _flip = flipHeight;
            ScaleX = ax.Length();
            ScaleY = ay.Length();
            // The batch turns clockwise on its y-down screen; local +x seen there is (ax.x, -ax.y).
            Rotation = MathF.Atan2(-ax.Y, ax.X);
        }

        public float ScaleX { get; }
        public float ScaleY { get; }
        public float Rotation { get; }

        public static Frame Screen(in Matrix4x4 m, float flipHeight) =>
            new(new Vector2(m.M41, m.M42), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22), flipHeight);

        public XnaVector2 ToScreen(float x, float y)
        {
            var p = _origin + x * _ax + y * _ay;
            return new XnaVector2(p.X, _flip - p.Y);
        }
    }
}
