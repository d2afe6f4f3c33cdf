/*
 * Draws sixteen cartoon faces into one bitmap and writes it as a PNG, together with a text sheet
 * that gives the grid and the face names. Make moves the canvas origin to a cell and calls Face,
 * which paints the common yellow head and then picks eyes, mouth and extras by name. The position
 * of a name in the array decides both its cell and its place in the sheet, so the two outputs stay
 * in step as long as both come from that array.
 */
using SkiaSharp;
using static Graft.AssetGen.Sprites.Draw;

namespace Graft.AssetGen.Sprites;

/// <summary>
/// The emoji sheet: 4 x 4 faces of 128 pixels, numbered row by row from the top left. The verdict panel picks
/// a win face from 0, 1, 3, 4, 5, 6, 7, 8, 9, 11, 14 and a lost face from 10 and 15; 2, 12 and 13 are spare.
/// </summary>
internal static class Emoji
{
    public const int Cell = 128;

    /// <summary>
    /// The order is the sprite number, so moving a name changes which face a number shows. The
    /// names are joined with spaces in the sheet, so none may contain one, and each needs a
    /// matching case in Face.
    /// </summary>
    public static readonly string[] Names =
    [
        "grin", "joy", "wink", "hearts", "stars", "laugh", "cool", "beam",
        "blush", "tongue", "sad", "party", "surprised", "neutral", "kiss", "cry",
    ];

    public static void Make(GenContext ctx)
    {
        using var bmp = Canvas(Cell * 4, Cell * 4, out var canvas);
        for (var i = 0; i < 16; i++)
        {
            // Save and Restore keep the offset from adding up from cell to cell. Face 6 (cool)
            // goes to column 2, row 1, so its origin is at 256, 128.
            canvas.Save();
            canvas.Translate(i % 4 * Cell, i / 4 * Cell);
            Face(canvas, Names[i]);
            canvas.Restore();
        }
        canvas.Dispose();
        ctx.WritePng("sprites/ui/emoji.png", bmp);
        ctx.WriteText("sprites/ui/emoji.sheet",
            "# Emoji faces for inline <sprite=N> tags: win faces 0 1 3 4 5 6 7 8 9 11 14, lost faces 10 15.\n" +
            "columns 4\nrows 4\nnames " + string.Join(' ', Names) + "\n");
    }

    /// <summary>
    /// Works in cell coordinates from 0 to 128 with the head centred on 64, 64. Later calls paint
    /// over earlier ones, so the order within a case matters. A name without a case would give the
    /// bare head.
    /// </summary>
    private static void Face(SKCanvas c, string name)
    {
        const float cx = 64, cy = 64, r = 54;
        var sad = name is "sad" or "cry";
        // The darker disc goes down first and 3 lower, so the head covers all but its lower rim.
        using (var p = Circle(cx, cy + 3, r)) Shape(c, p, C(0xE8A317), 0);
        using (var p = Circle(cx, cy, r)) Shape(c, p, sad ? C(0xFFD24A) : C(0xFFCE2E), 5);
        using (var p = Circle(cx - 14, cy - 18, 16)) { using var f = Fill(new SKColor(255, 255, 255, 70)); c.DrawPath(p, f); }
        var ink = C(0x5A3418);
        // These two paints are shared by the local functions below and live until Face returns.
        using var line = Stroke(ink, 6);
        using var fill = Fill(ink);

        void Eye(float x, float y) => c.DrawOval(x, y, 6, 9, fill);
        // An arch: the ends sit at y + 4 and the control point at y - 8, which puts the top of the
        // curve midway, at y - 2.
        void ClosedEye(float x, float y) { using var p = new SKPath(); p.MoveTo(x - 9, y + 4); p.QuadTo(x, y - 8, x + 9, y + 4); c.DrawPath(p, line); }
        // A quadratic curve reaches only halfway to its control point, so the middle drops by half
        // of depth: with y 80 and depth 18 it bottoms out at 89.
        void Smile(float w, float depth, float y = 80)
        {
            using var p = new SKPath();
            p.MoveTo(cx - w, y);
            p.QuadTo(cx, y + depth, cx + w, y);
            c.DrawPath(p, line);
        }
        void OpenMouth(float w, float h, float y = 76, bool tongue = false)
        {
            using var p = new SKPath();
            p.MoveTo(cx - w, y);
            // The doubled control offset makes the mouth exactly h deep: for grin, y 76 and h 14
            // give a lowest point of 90.
            p.QuadTo(cx, y + h * 2, cx + w, y);
            p.Close();
            using var m = Fill(C(0x7A2E1E));
            c.DrawPath(p, m);
            // The tongue is painted before the clip is set, so it may hang below the lip: with y
            // 76 and h 14 it reaches 93.5, while the mouth ends at 90.
            if (tongue) { using var t = Fill(C(0xFF6F7D)); c.DrawOval(cx, y + h * 0.8f, w * 0.5f, h * 0.45f, t); }
            using var teeth = Fill(SKColors.White);
            c.Save();
            // The clip trims the plain tooth rectangle to the mouth's shape. It has to be lifted
            // before the outline is drawn, or the outer half of that stroke would be cut off.
            c.ClipPath(p);
            c.DrawRect(cx - w, y - 2, 2 * w, h * 0.35f, teeth);
            c.Restore();
            c.DrawPath(p, line);
        }
        void Heart(float x, float y, float s, SKColor col)
        {
            using var p = new SKPath();
            // Runs from the bottom tip up round the left lobe to the notch at y - 0.35s, then back
            // down the right lobe.
            p.MoveTo(x, y + s);
            p.CubicTo(x - s * 1.6f, y - s * 0.2f, x - s * 0.6f, y - s * 1.3f, x, y - s * 0.35f);
            p.CubicTo(x + s * 0.6f, y - s * 1.3f, x + s * 1.6f, y - s * 0.2f, x, y + s);
            Shape(c, p, col, 0);
        }
        void Blush() { using var b = Fill(new SKColor(255, 110, 110, 110)); c.DrawOval(cx - 34, cy + 12, 10, 6, b); c.DrawOval(cx + 34, cy + 12, 10, 6, b); }
        void Tear(float x, float y, float s)
        {
            using var p = new SKPath();
            // The point is 1.6s above the centre and the round end s below it, so a size of 7 at y
            // 62 spans 50.8 to 69 before its outline.
            p.MoveTo(x, y - s * 1.6f);
            p.CubicTo(x + s * 1.2f, y, x + s, y + s, x, y + s);
            p.CubicTo(x - s, y + s, x - s * 1.2f, y, x, y - s * 1.6f);
            Shape(c, p, C(0x4FB6FF), 3, C(0x1E6FB8));
        }

        switch (name)
        {
            case "grin": Eye(cx - 20, 50); Eye(cx + 20, 50); OpenMouth(30, 14); break;
            case "joy": ClosedEye(cx - 20, 52); ClosedEye(cx + 20, 52); Smile(26, 26, 76); Blush(); break;
            case "wink": Eye(cx - 20, 50); ClosedEye(cx + 20, 52); Smile(24, 18); break;
            case "hearts": Heart(cx - 21, 50, 12, C(0xFF2D55)); Heart(cx + 21, 50, 12, C(0xFF2D55)); OpenMouth(26, 12, 78); break;
            case "stars":
                using (var s1 = Star(cx - 21, 50, 15, 6)) Shape(c, s1, C(0xFF8A00), 3, C(0xC25A00));
                using (var s2 = Star(cx + 21, 50, 15, 6)) Shape(c, s2, C(0xFF8A00), 3, C(0xC25A00));
                OpenMouth(28, 14);
                break;
            case "laugh":
                ClosedEye(cx - 20, 48); ClosedEye(cx + 20, 48); OpenMouth(32, 16, 72);
                Tear(cx - 40, 62, 7); Tear(cx + 40, 62, 7);
                break;
            case "cool":
            {
                using var glass = Fill(C(0x1F1F2E));
                using (var g1 = RoundRect(cx - 40, 40, 34, 22, 8)) c.DrawPath(g1, glass);
                using (var g2 = RoundRect(cx + 6, 40, 34, 22, 8)) c.DrawPath(g2, glass);
                using var bridge = Stroke(C(0x1F1F2E), 5);
                // The lenses end at x 58 and start again at 70; the bridge runs from 56 to 72,
                // overlapping both so that no gap shows.
                c.DrawLine(cx - 8, 46, cx + 8, 46, bridge);
                using var shine = Stroke(new SKColor(255, 255, 255, 150), 3);
                c.DrawLine(cx - 34, 46, cx - 24, 46, shine);
                Smile(22, 16, 82);
                break;
            }
            case "beam": ClosedEye(cx - 20, 52); ClosedEye(cx + 20, 52); OpenMouth(30, 15, 74); break;
            case "blush": ClosedEye(cx - 20, 52); ClosedEye(cx + 20, 52); Smile(20, 14, 80); Blush(); break;
            case "tongue": Eye(cx - 20, 50); ClosedEye(cx + 20, 52); OpenMouth(24, 14, 76, tongue: true); break;
            case "sad":
            {
                Eye(cx - 20, 54); Eye(cx + 20, 54);
                // The inner ends of the brows are higher than the outer ones (35 against 42),
                // which gives the worried slant.
                c.DrawLine(cx - 30, 42, cx - 12, 35, line); c.DrawLine(cx + 30, 42, cx + 12, 35, line);
                // With the control point above the ends the mouth curves down at the corners: the
                // middle is at 84, the ends at 92.
                using var p = new SKPath(); p.MoveTo(cx - 20, 92); p.QuadTo(cx, 76, cx + 20, 92); c.DrawPath(p, line);
                break;
            }
            case "party":
            {
                Eye(cx - 20, 52); Eye(cx + 20, 52); Smile(24, 18, 80);
                using var hat = new SKPath(); hat.MoveTo(cx + 18, 18); hat.LineTo(cx + 52, 2); hat.LineTo(cx + 44, 34); hat.Close();
                Shape(c, hat, C(0xB23CFF), 3);
                using (var pom = Circle(cx + 52, 4, 5)) Shape(c, pom, C(0xFFEB3B), 2);
                foreach (var (x, y, col) in new[] { (18f, 22f, 0xFF2D55u), (106f, 96f, 0x2D7BFFu), (14f, 100f, 0x00C853u) })
                    using (var conf = Fill(C(col))) c.DrawRect(x, y, 7, 7, conf);
                break;
            }
            case "surprised": Eye(cx - 20, 50); Eye(cx + 20, 50); using (var o = Fill(C(0x7A2E1E))) c.DrawOval(cx, 86, 11, 14, o); c.DrawOval(cx, 86, 11, 14, line); break;
            case "neutral": Eye(cx - 20, 52); Eye(cx + 20, 52); c.DrawLine(cx - 18, 86, cx + 18, 86, line); break;
            case "kiss":
            {
                ClosedEye(cx - 20, 52); Eye(cx + 20, 50);
                // Two curves bulging to the right, one below the other, form the puckered lips.
                using var p = new SKPath(); p.MoveTo(cx - 4, 76); p.QuadTo(cx + 10, 80, cx - 2, 86); p.QuadTo(cx + 12, 92, cx - 4, 98); c.DrawPath(p, line);
                Heart(cx + 34, 86, 9, C(0xFF2D55));
                break;
            }
            case "cry":
            {
                Eye(cx - 20, 56); Eye(cx + 20, 56);
                c.DrawLine(cx - 30, 44, cx - 12, 37, line); c.DrawLine(cx + 30, 44, cx + 12, 37, line);
                using var p = new SKPath(); p.MoveTo(cx - 18, 94); p.QuadTo(cx, 80, cx + 18, 94); c.DrawPath(p, line);
                Tear(cx - 24, 78, 8);
                break;
            }
        }
    }
}
