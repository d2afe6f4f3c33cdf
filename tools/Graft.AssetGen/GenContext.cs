/*
 * Saves generated models, pictures and texts under the assets folder and records their relative
 * paths in Written. A model is also loaded back from its file, and a preview picture is drawn from
 * that loaded copy, so an error in writing or reading shows up at generation time. A path enters
 * Written only once its file has been saved.
 */
using Graft.AssetGen.Geometry;
using Graft.AssetGen.Render;
using Loam.Assets;
using SkiaSharp;

namespace Graft.AssetGen;

/// <summary>Where outputs go, and the round trip every model takes: write, read back through the game's loader, preview.</summary>
internal sealed class GenContext
{
    public GenContext(string assets, string previews)
    {
        Assets = assets;
        Previews = previews;
        Db = new AssetDatabase(assets);
        StandardAssets.Register(Db);
    }

    public string Assets { get; }
    public string Previews { get; }
    public AssetDatabase Db { get; }
    public List<string> Written { get; } = new();

    /// <summary>Writes a model to assets/<paramref name="path"/> and returns it as the game loads it.</summary>
    public Model WriteModel(string path, NodeSpec root, float previewYaw = 30, float previewPitch = 20)
    {
        GlbWriter.Write(Path.Combine(Assets, path), root);
        Written.Add(path);
        // A new database, not Db, loads the file, so the result cannot come from anything Db
        // already holds and reflects what was just written.
        var model = new AssetDatabase(Assets).With(StandardAssets.Register).Load<Model>(path);
        Preview(path, model, previewYaw, previewPitch);
        return model;
    }

    /// <summary>Saves a picture to assets/<paramref name="path"/>.</summary>
    public void WritePng(string path, SKBitmap bitmap)
    {
        var full = Path.Combine(Assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The nested usings close the file before the path is recorded. The bitmap is not disposed
        // here and stays the caller's.
        using (var image = SKImage.FromBitmap(bitmap))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var f = File.Create(full))
            data.SaveTo(f);
        Written.Add(path);
    }

    public void WriteText(string path, string text)
    {
        var full = Path.Combine(Assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Replaces an existing file and writes UTF-8 without a byte order mark, the default of
        // this call.
        File.WriteAllText(full, text);
        Written.Add(path);
    }

    /// <summary>Two views of the model side by side (front, and turned), on a pale sky colour.</summary>
    private void Preview(string path, Model model, float yaw, float pitch)
    {
        var tris = SoftRenderer.Collect(model);
        using var bmp = new SKBitmap(512, 256);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(new SKColor(0xD8, 0xEE, 0xFF));
        // The extent is worked out for each angle on its own, so the two halves may show the model
        // at different scales.
        var w0 = SoftRenderer.Extent(tris, 0, 0, 0.1f);
        SoftRenderer.Draw(canvas, tris, new SKRect(0, 0, 256, 256), 0, 0, w0);
        var w1 = SoftRenderer.Extent(tris, yaw, pitch, 0.1f);
        SoftRenderer.Draw(canvas, tris, new SKRect(256, 0, 512, 256), yaw, pitch, w1);
        // Previews share one flat folder, so "trees/oak.glb" becomes "trees_oak.png". That folder
        // must already exist, because creating a file does not create its directory.
        var file = Path.Combine(Previews, path.Replace('/', '_').Replace(".glb", ".png"));
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(file);
        data.SaveTo(f);
    }
}

internal static class AssetDatabaseExtensions
{
    /// <summary>
    /// Returns the database it was given, so that a registration can be chained between
    /// construction and the first load.
    /// </summary>
    public static AssetDatabase With(this AssetDatabase db, Action<AssetDatabase> register)
    {
        register(db);
        return db;
    }
}
