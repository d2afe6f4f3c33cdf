/*
 * Draws the application icon as vector shapes at a chosen pixel size and packs the results into
 * the icon files of the different desktops. Make renders and encodes a PNG per size once, and the
 * ICO and ICNS writers embed those same bytes from the dictionary. The BMP is rendered anew, since
 * it needs raw pixels instead of PNG data. The container writers lay out headers, lengths and
 * offsets by hand, so these must agree exactly with the bytes that follow.
 */
using System.Buffers.Binary;
using SkiaSharp;
using static Graft.AssetGen.Sprites.Draw;

namespace Graft.AssetGen.Sprites;

/// <summary>
/// The game's icon: a young tree whose crown is two grafted halves of different colours, on a road under a sky, in a
/// rounded square. Written in every container a desktop asks for: PNG (Linux), ICO (the Windows executable), ICNS
/// (the macOS bundle) and a 32-bit BMP with alpha, which the window loads as its own icon.
/// </summary>
internal static class Icon
{
    /// <summary>
    /// Existing files of the same names are overwritten. Creating the icons folder also creates
    /// appFolder when it is missing, so the later writes beside it succeed.
    /// </summary>
    public static void Make(string appFolder)
    {
        var icons = Path.Combine(appFolder, "icons");
        Directory.CreateDirectory(icons);
        var png = new Dictionary<int, byte[]>();
        // The list must cover the sizes Ico and Icns look up, and 512 for graft.png; a missing key
        // would throw there.
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256, 512 }) png[size] = Png(size);
        File.WriteAllBytes(Path.Combine(icons, "graft.png"), png[512]);
        File.WriteAllBytes(Path.Combine(icons, "graft.icns"), Icns(png));
        File.WriteAllBytes(Path.Combine(appFolder, "Icon.ico"), Ico(png));
        File.WriteAllBytes(Path.Combine(appFolder, "Icon.bmp"), Bmp(128));
        Console.WriteLine($"Wrote the icon to {icons}, Icon.ico and Icon.bmp.");
    }

    private static SKBitmap Render(int size)
    {
        var bmp = Canvas(size, size, out var c);
        using (c)
        {
            // The drawing is laid out on a 256-unit square, so line widths shrink with the
            // picture: the 8-unit frame is 0.5 pixels wide at size 16 and 16 pixels at 512.
            c.Scale(size / 256f);
            using var frame = RoundRect(8, 8, 240, 240, 52);
            // Only the sky and road are clipped to the rounded square. The clip ends before the
            // frame is stroked, because half of that stroke lies outside the path and would be
            // lost.
            c.Save();
            c.ClipPath(frame, antialias: true);
            // The stops at 0.62 and 0.63 nearly coincide, which turns the gradient into a horizon:
            // over 240 units from y 8 they fall at about 157 and 159, just above the road's far
            // end at 160.
            using (var sky = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 248),
                    [C(0x7FD3FF), C(0xCFF1FF), C(0x8EE06A)], [0f, 0.62f, 0.63f], SKShaderTileMode.Clamp),
            })
                c.DrawRect(0, 0, 256, 256, sky);
            using (var road = new SKPath())
            {
                road.MoveTo(104, 160); road.LineTo(152, 160); road.LineTo(216, 256); road.LineTo(40, 256); road.Close();
                Shape(c, road, C(0xF5EBDB), 0);
            }
            c.Restore();
            // The trunk comes before the crown, which then hides its top.
            using (var trunk = RoundRect(118, 120, 20, 92, 8)) Shape(c, trunk, C(0x9E6133), 6);
            // Two halves of two trees, welded at the trunk's axis.
            using (var left = new SKPath())
            {
                // Angles run clockwise from the right, as y grows downwards: 90 to 270 goes from
                // the bottom past the left to the top. Closing it adds the straight edge at x 128,
                // where the other half starts.
                left.AddArc(new SKRect(60, 40, 196, 164), 90, 180);
                left.Close();
                Shape(c, left, C(0x22CC44), 6);
            }
            using (var right = new SKPath())
            {
                right.AddArc(new SKRect(60, 40, 196, 164), 270, 180);
                right.Close();
                Shape(c, right, C(0xFF4FD8), 6);
            }
            using (var ball = Circle(96, 84, 12)) Shape(c, ball, C(0xFFD21A), 5);
            using (var ball = Circle(160, 118, 12)) Shape(c, ball, C(0x2D7BFF), 5);
            // Painted last of the tree so that it covers both halves' straight edges with one
            // line.
            using (var seam = Stroke(Outline, 6)) c.DrawLine(128, 42, 128, 162, seam);
            using (var edge = Stroke(Outline, 8)) c.DrawPath(frame, edge);
        }
        return bmp;
    }

    private static byte[] Png(int size)
    {
        using var bmp = Render(size);
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // Icon directory with PNG-compressed entries; 256 is written as 0 in the one-byte size fields.
    private static byte[] Ico(Dictionary<int, byte[]> png)
    {
        // Both loops below must walk this list in the same order, since the directory entries
        // point at the images by offset.
        int[] sizes = [16, 32, 48, 64, 256];
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
        // The first image follows the 6-byte header and the 16-byte entries: with five sizes, at
        // 86. Each later offset adds the length of the image before it.
        var offset = 6 + 16 * sizes.Length;
        foreach (var s in sizes)
        {
            w.Write((byte)(s >= 256 ? 0 : s)); w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0); w.Write((byte)0);
            // One colour plane, 32 bits per pixel.
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png[s].Length); w.Write(offset);
            offset += png[s].Length;
        }
        foreach (var s in sizes) w.Write(png[s]);
        return ms.ToArray();
    }

    // Big-endian chunks: ic07 = 128, ic08 = 256, ic09 = 512, each a PNG.
    private static byte[] Icns(Dictionary<int, byte[]> png)
    {
        (string Type, int Size)[] chunks = [("ic07", 128), ("ic08", 256), ("ic09", 512)];
        // The length includes the 8-byte file header, and each chunk's length includes its own 8
        // bytes of type and size. Counting the PNG alone would make a reader land in the wrong
        // place for the next chunk.
        var total = 8 + chunks.Sum(ch => 8 + png[ch.Size].Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        var at = 8;
        foreach (var (type, size) in chunks)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png[size].Length);
            png[size].CopyTo(bytes, at + 8);
            at += 8 + png[size].Length;
        }
        return bytes;
    }

    // A bottom-up 32-bit BMP with a V4 header and explicit channel masks, so the alpha channel is read as alpha.
    private static byte[] Bmp(int size)
    {
        using var bmp = Render(size);
        // 14 bytes of file header and 108 of V4 header, so the pixels start at 122. Four-byte
        // pixels need no row padding; size 128 gives 65536 bytes of pixels.
        const int header = 14 + 108;
        var pixels = size * size * 4;
        var bytes = new byte[header + pixels];
        var s = bytes.AsSpan();
        s[0] = (byte)'B'; s[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(s[2..], bytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[10..], header);
        BinaryPrimitives.WriteInt32LittleEndian(s[14..], 108);
        BinaryPrimitives.WriteInt32LittleEndian(s[18..], size);
        // A positive height declares the rows bottom-up, which is why the loop below starts at the
        // last row.
        BinaryPrimitives.WriteInt32LittleEndian(s[22..], size);
        BinaryPrimitives.WriteInt16LittleEndian(s[26..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[28..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(s[30..], 3); // bit fields
        BinaryPrimitives.WriteInt32LittleEndian(s[34..], pixels);
        // Masks for red, green, blue and alpha, in that order. Stored little-endian, they match
        // the blue, green, red, alpha byte order written below; change one and the other must
        // follow.
        BinaryPrimitives.WriteUInt32LittleEndian(s[54..], 0x00FF0000);
        BinaryPrimitives.WriteUInt32LittleEndian(s[58..], 0x0000FF00);
        BinaryPrimitives.WriteUInt32LittleEndian(s[62..], 0x000000FF);
        BinaryPrimitives.WriteUInt32LittleEndian(s[66..], 0xFF000000);
        BinaryPrimitives.WriteUInt32LittleEndian(s[70..], 0x73524742); // sRGB
        var at = header;
        for (var y = size - 1; y >= 0; y--)
            for (var x = 0; x < size; x++)
            {
                // Unpremultiplied: GetPixel undoes the premultiplied storage.
                var p = bmp.GetPixel(x, y);
                bytes[at++] = p.Blue; bytes[at++] = p.Green; bytes[at++] = p.Red; bytes[at++] = p.Alpha;
            }
        return bytes;
    }
}
