using Loam.Rendering;
using StbImageSharp;

namespace Loam.Assets;

/// <summary>Decodes picture files (PNG, also JPEG, BMP, TGA) into RGBA textures in memory; no GPU is needed.</summary>
internal static class ImageReader
{
    public static Texture2D Read(byte[] bytes, string path)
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
        return new Texture2D(image.Width, image.Height, image.Data) { Path = path };
    }
}
