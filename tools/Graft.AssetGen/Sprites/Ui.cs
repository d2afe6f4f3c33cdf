/*
 * Draws the interface pictures with vector shapes and writes them as PNG files, with text sheets
 * giving the stretch borders of the panel and the focus ring. Make lists the pictures and hands a
 * drawing action to Save, which owns the bitmap and canvas around that action. Simple pictures are
 * drawn inline, while the coin, level-block pictures and hands have methods of their own. Shapes
 * are layered from back to front, so the order of calls within a picture decides what stays
 * visible.
 */
using SkiaSharp;
using static Graft.AssetGen.Sprites.Draw;

namespace Graft.AssetGen.Sprites;

/// <summary>
/// HUD and panel pictures: coin, level-line circle and link, one picture per block of five levels, panel, cell,
/// star, and the tutorial hands. Pictures the game tints (circle, link, panel, cell) are white with soft shading.
/// </summary>
internal static class Ui
{
    public static void Make(GenContext ctx)
    {
        // The sizes passed here are the coordinate space of the drawing: nothing is scaled to fit,
        // so changing one means redrawing the shapes.
        Save(ctx, "sprites/ui/coin.png", 128, 128, Coin);
        Save(ctx, "sprites/ui/circle.png", 128, 128, c =>
        {
            // The white disc is smaller and 4 higher than the grey one, leaving a rim of 2 at the
            // top and 10 at the bottom, which reads as shading.
            using (var p = Circle(64, 64, 58)) Shape(c, p, new SKColor(0xE6, 0xE6, 0xE6), 0);
            using (var p = Circle(64, 60, 52)) Shape(c, p, SKColors.White, 0);
        });
        Save(ctx, "sprites/ui/ring.png", 128, 128, c => { using var s = Stroke(SKColors.White, 10); c.DrawCircle(64, 64, 56, s); });
        Save(ctx, "sprites/ui/link.png", 128, 32, c => { using var p = RoundRect(0, 6, 128, 20, 10); Shape(c, p, SKColors.White, 0); });
        Save(ctx, "sprites/ui/panel.png", 96, 96, c =>
        {
            // The translucent black copy is 4 lower, so it shows as a shadow beneath the white
            // panel.
            using (var p = RoundRect(2, 6, 92, 88, 28)) Shape(c, p, new SKColor(0, 0, 0, 50), 0);
            using (var p = RoundRect(2, 2, 92, 88, 28)) Shape(c, p, SKColors.White, 0);
        });
        // The border must hold the whole rounded corner: the radius of 28 starts at 2 and ends at
        // 30, inside 32. A larger radius without a larger border would stretch the curve.
        ctx.WriteText("sprites/ui/panel.sheet", "# A rounded panel; stretch it with 32-pixel borders.\npivot 0.5 0.5\nborder 32\n");
        // The focus ring laid around a focused button or slider: a thick outline (tinted by the game) with a dark
        // edge, so it reads over white panels and the pale road alike; sliced like the panel.
        Save(ctx, "sprites/ui/focus.png", 96, 96, c =>
        {
            // Both strokes follow the same path, so the wider dark one shows 3 units on either
            // side of the white. The inside stays transparent.
            using (var s = Stroke(new SKColor(0, 0, 0, 110), 18)) { using var p = RoundRect(10, 10, 76, 76, 28); c.DrawPath(p, s); }
            using (var s = Stroke(SKColors.White, 12)) { using var p = RoundRect(10, 10, 76, 76, 28); c.DrawPath(p, s); }
        });
        ctx.WriteText("sprites/ui/focus.sheet", "# The focus ring; stretch it with 36-pixel borders.\npivot 0.5 0.5\nborder 36\n");
        Save(ctx, "sprites/ui/cell.png", 64, 64, c => { using var p = RoundRect(3, 3, 58, 58, 10); Shape(c, p, SKColors.White, 0); });
        Save(ctx, "sprites/ui/star.png", 128, 128, c =>
        {
            // The centre is at 70 instead of 64 because a five-pointed star reaches less far down
            // than up: this one spans about 12 to 117, which centres it in the picture.
            using (var p = Star(64, 70, 58, 26)) Shape(c, p, C(0xFFC400), 6, C(0xC27C00));
            using (var p = Star(58, 62, 22, 10)) { using var f = Fill(new SKColor(255, 255, 255, 110)); c.DrawPath(p, f); }
        });
        Save(ctx, "sprites/ui/star_empty.png", 128, 128, c => { using var p = Star(64, 70, 58, 26); Shape(c, p, new SKColor(0, 0, 0, 60), 6, new SKColor(255, 255, 255, 160)); });

        Save(ctx, "sprites/levels/block_1_gift.png", 128, 128, Gift);
        Save(ctx, "sprites/levels/block_2_trophy.png", 128, 128, Trophy);
        Save(ctx, "sprites/levels/block_3_chest.png", 128, 128, Chest);
        Save(ctx, "sprites/levels/block_4_crown.png", 128, 128, Crown);

        Save(ctx, "sprites/hands/hand_static.png", 192, 192, c => Hand(c, pressed: false));
        Save(ctx, "sprites/hands/hand_tap.png", 192, 192, c => Hand(c, pressed: true));
        Save(ctx, "sprites/hands/tap_ring.png", 128, 128, c => { using var s = Stroke(new SKColor(255, 255, 255, 220), 8); c.DrawCircle(64, 64, 52, s); });
    }

    /// <summary>
    /// The action only draws; it must not dispose the canvas or keep it, as both canvas and bitmap
    /// are released here. The canvas is closed before the pixels are written out.
    /// </summary>
    private static void Save(GenContext ctx, string path, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = Canvas(w, h, out var canvas);
        draw(canvas);
        canvas.Dispose();
        ctx.WritePng(path, bmp);
    }

    private static void Coin(SKCanvas c)
    {
        // The darker disc is 6 lower than the face, so its lower edge shows as the coin's
        // thickness.
        using (var p = Circle(64, 68, 56)) Shape(c, p, C(0xD98A00), 0);
        using (var p = Circle(64, 62, 56)) Shape(c, p, C(0xFFC21A), 5, C(0x9A5A00));
        using (var p = Circle(64, 62, 40)) Shape(c, p, C(0xFFD84D), 4, C(0xE09A00));
        // A leaf stamped in the middle: the game's coin is a seed of the garden.
        using var leaf = new SKPath();
        leaf.MoveTo(64, 34); leaf.CubicTo(92, 48, 88, 80, 64, 90); leaf.CubicTo(40, 80, 36, 48, 64, 34); leaf.Close();
        Shape(c, leaf, C(0xF0A400), 4, C(0xB86E00));
        using var vein = Stroke(C(0xB86E00), 4);
        c.DrawLine(64, 44, 64, 84, vein);
        using (var p = Circle(46, 40, 9)) { using var f = Fill(new SKColor(255, 255, 255, 140)); c.DrawPath(p, f); }
    }

    private static void Gift(SKCanvas c)
    {
        using (var p = RoundRect(18, 56, 92, 60, 8)) Shape(c, p, C(0xFF3B5C), 5);
        using (var p = RoundRect(12, 40, 104, 22, 6)) Shape(c, p, C(0xFF5C77), 5);
        // The ribbon is drawn over both box and lid, hiding the lid's edge where it crosses.
        using (var p = RoundRect(56, 40, 16, 76, 3)) Shape(c, p, C(0xFFD400), 4);
        using var bow = new SKPath();
        // Two separate loops that start and end at the knot, 64, 40.
        bow.MoveTo(64, 40); bow.CubicTo(30, 8, 22, 44, 64, 40); bow.MoveTo(64, 40); bow.CubicTo(98, 8, 106, 44, 64, 40);
        Shape(c, bow, C(0xFFD400), 4);
    }

    private static void Trophy(SKCanvas c)
    {
        // A 14-wide dark stroke under an 8-wide gold one leaves a 3-unit outline on both sides of
        // the handle. They are drawn before the cup, which hides their inner halves.
        using var handles = Stroke(Outline, 14);
        c.DrawOval(30, 44, 16, 18, handles);
        c.DrawOval(98, 44, 16, 18, handles);
        using var gold = Stroke(C(0xFFC21A), 8);
        c.DrawOval(30, 44, 16, 18, gold);
        c.DrawOval(98, 44, 16, 18, gold);
        using var cup = new SKPath();
        cup.MoveTo(30, 22); cup.LineTo(98, 22); cup.CubicTo(98, 70, 80, 84, 64, 84); cup.CubicTo(48, 84, 30, 70, 30, 22); cup.Close();
        Shape(c, cup, C(0xFFC21A), 5);
        using (var p = RoundRect(56, 82, 16, 16, 2)) Shape(c, p, C(0xE0A000), 4);
        using (var p = RoundRect(36, 96, 56, 18, 5)) Shape(c, p, C(0x8A5A2B), 5);
        using (var p = Star(64, 48, 14, 6)) Shape(c, p, C(0xFFF1A6), 0);
    }

    private static void Chest(SKCanvas c)
    {
        using (var p = RoundRect(14, 58, 100, 56, 8)) Shape(c, p, C(0xB86B2E), 5);
        using (var lid = new SKPath())
        {
            // The lid's curve rises three quarters of the way from its ends at 44 to the control
            // height 20, so its top is at 26.
            lid.MoveTo(14, 62); lid.LineTo(14, 44); lid.CubicTo(14, 20, 114, 20, 114, 44); lid.LineTo(114, 62); lid.Close();
            Shape(c, lid, C(0xD9843E), 5);
        }
        // The band covers the joint where the lid, ending at 62, overlaps the box, starting at 58.
        using (var p = RoundRect(10, 56, 108, 10, 3)) Shape(c, p, C(0xFFC21A), 4);
        using (var p = RoundRect(54, 52, 20, 26, 4)) Shape(c, p, C(0xFFC21A), 4);
        using (var p = Circle(64, 64, 4)) Shape(c, p, Outline, 0);
        foreach (var (x, y) in new[] { (30f, 30f), (100f, 24f), (64f, 14f) })
            using (var s = Star(x, y, 9, 3.5f, 4)) Shape(c, s, C(0xFFF59D), 0);
    }

    private static void Crown(SKCanvas c)
    {
        using var crown = new SKPath();
        crown.MoveTo(16, 100); crown.LineTo(12, 40); crown.LineTo(40, 64); crown.LineTo(64, 26); crown.LineTo(88, 64); crown.LineTo(116, 40); crown.LineTo(112, 100); crown.Close();
        Shape(c, crown, C(0xFFC21A), 5);
        // Covers the crown's bottom edge, which runs at y 100.
        using (var p = RoundRect(14, 92, 100, 18, 4)) Shape(c, p, C(0xE0A000), 5);
        // The first two numbers repeat three tips of the path above; move a tip and its jewel has
        // to move too.
        foreach (var (x, y, col) in new[] { (12f, 40f, 0xFF3B5Cu), (64f, 26f, 0x2D7BFFu), (116f, 40f, 0x00C853u) })
            using (var p = Circle(x, y, 8)) Shape(c, p, C(col), 4);
        using (var p = Circle(64, 76, 9)) Shape(c, p, C(0xFF3B5C), 4);
    }

    /// <summary>A cartoon hand pointing up with the index finger; the tap version presses down with a little burst.</summary>
    private static void Hand(SKCanvas c, bool pressed)
    {
        // Applied before the scale, so the pressed hand is lowered by 10 whole pixels.
        var dy = pressed ? 10f : 0f;
        if (pressed)
        {
            // Drawn outside the hand's transform, in picture pixels, and before the hand so that
            // the hand lies on top.
            using var burst = Stroke(C(0xFFFFFF), 6);
            // Negative angles point upwards. The rays run from 30 to 44 pixels around 86, 36,
            // close to the pressed fingertip at about 86, 31, with a gap straight above it.
            foreach (var a in new[] { -150f, -120f, -60f, -30f })
            {
                var r = a * MathF.PI / 180;
                c.DrawLine(86 + 30 * MathF.Cos(r), 22 + 30 * MathF.Sin(r) + 14, 86 + 44 * MathF.Cos(r), 22 + 44 * MathF.Sin(r) + 14, burst);
            }
        }
        c.Save();
        c.Translate(10, dy);
        // A point x ends up at 10 + 0.88x, so the finger's middle at 86 lands at about 85.7.
        c.Scale(0.88f);
        using var hand = new SKPath();
        // Index finger up, three curled fingers to the right, thumb across on the left.
        hand.AddRoundRect(new SKRect(72, 24, 100, 112), 14, 14);
        hand.AddRoundRect(new SKRect(56, 84, 150, 176), 30, 30);
        hand.AddRoundRect(new SKRect(98, 78, 124, 116), 13, 13);
        hand.AddRoundRect(new SKRect(120, 84, 146, 120), 13, 13);
        hand.AddRoundRect(new SKRect(38, 98, 84, 124), 13, 13);
        // Merges the overlapping rounded boxes into one silhouette. Without it the outline would
        // also trace their edges inside the hand. If merging yields null, the unmerged path is
        // used.
        using var simple = hand.Simplify() ?? hand;
        // The inner Save and Restore confine the shadow's shift, so the hand itself stays in
        // place.
        using (var shadow = Fill(new SKColor(0, 0, 0, 60))) { c.Save(); c.Translate(6, 6); c.DrawPath(simple, shadow); c.Restore(); }
        Shape(c, simple, SKColors.White, 7);
        using var crease = Stroke(Outline, 5);
        // These short lines bring back the divisions between the curled fingers that the merge
        // removed.
        c.DrawLine(104, 110, 104, 126, crease);
        c.DrawLine(128, 116, 128, 130, crease);
        // Drawn last to cover the palm's lower edge at 176.
        using var cuff = RoundRect(66, 164, 76, 22, 8);
        Shape(c, cuff, C(0x2D7BFF), 6);
        c.Restore();
    }
}
