using Loam.Rendering;
using StbImageSharp;

namespace Loam.Assets;

/// <summary>Decodes picture files (PNG, also JPEG, BMP, TGA) into RGBA textures in memory; no GPU is needed.</summary>
internal static class ImageReader
{
    /// <summary>
    /// A texture of its own (its pixels may be changed) of the picture <paramref name="bytes"/> read from
    /// <paramref name="file"/>; the same contents are decoded once per process.
    /// </summary>
    public static Texture2D Read(byte[] bytes, string path, string file)
    {
        var image = DecodedFiles.Get("image", file, bytes, b => Decode(b, path));
        return new Texture2D(image.Width, image.Height, (byte[])image.Data.Clone()) { Path = path };
    }

    private static ImageResult Decode(byte[] bytes, string path)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetException(path, "not a readable picture: " + e.Message, e);
        }
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null)
            throw new AssetException(path, "not a readable picture");
        return image;
    }
}
