using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Assets;

/// <summary>
/// The loaders for the asset files the game ships: models (".glb") as <see cref="Model"/>, as the model's
/// template <see cref="SceneObject"/>, or as its first <see cref="Rendering.Mesh"/>; pictures (".png") as
/// <see cref="Texture2D"/>, as a <see cref="Sprite"/> of the whole picture (or of its first cell when a sheet file
/// cuts it), or as a <see cref="SpriteSheet"/> cut by the sheet file beside it (<see cref="SheetLayout"/>).
/// Materials (".mat", <see cref="MaterialReader"/>); render textures (".rendertexture", <see cref="RenderTextureReader"/>). Everything loads without a GPU; the backend uploads textures and meshes when it first draws them.
/// </summary>
public static class StandardAssets
{
    /// <summary>Registers every loader into <paramref name="db"/>.</summary>
    public static void Register(AssetDatabase db)
    {
        db.RegisterLoader(".glb", (d, p) => GltfReader.Read(d.ReadBytes(p), p, d.FullPath(p)));
        db.RegisterLoader<SceneObject>(".glb", (d, p) => d.Load<Model>(p).Template);
        db.RegisterLoader<Mesh>(".glb", (d, p) =>
        {
            var model = d.Load<Model>(p);
            return model.Meshes.Count > 0 ? model.Meshes[0] : throw new AssetException(p, "the model holds no mesh");
        });

        foreach (var ext in (string[])[".png", ".jpg", ".jpeg", ".bmp", ".tga"])
        {
            db.RegisterLoader<Texture2D>(ext, (d, p) => ImageReader.Read(d.ReadBytes(p), p, d.FullPath(p)));
            db.RegisterLoader<SpriteSheet>(ext, LoadSheet);
            db.RegisterLoader<Sprite>(ext, (d, p) => d.Load<SpriteSheet>(p).Cells[0]);
        }

        db.RegisterLoader(MaterialReader.Extension, (d, p) => MaterialReader.Parse(d.ReadText(p), p, d));
        db.RegisterLoader(RenderTextureReader.Extension, (d, p) => RenderTextureReader.Parse(d.ReadText(p), p));
        db.RegisterLoader(Physics.PhysicMaterialReader.Extension, (d, p) => Physics.PhysicMaterialReader.Parse(d.ReadText(p), p));
    }

    private static SpriteSheet LoadSheet(AssetDatabase db, string path)
    {
        var texture = db.Load<Texture2D>(path);
        var sheetPath = SheetLayout.SheetPathOf(path);
        var hasSheet = File.Exists(db.FullPath(sheetPath));
        var layout = hasSheet ? SheetLayout.Parse(db.ReadText(sheetPath), sheetPath) : new SheetLayout();
        return layout.Cut(texture, System.IO.Path.GetFileNameWithoutExtension(path), hasSheet ? sheetPath : path);
    }
}
