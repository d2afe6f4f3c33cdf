using System.Numerics;
using Loam.Assets;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;

namespace Loam.Tests.Assets;

/// <summary>
/// Files read by several engines are decoded once per process, yet every database gets objects of its own, and a
/// file that changed on disk is decoded again (a live reload, or another folder with other contents at that path).
/// </summary>
public class SharedDecodeTests
{
    [Fact]
    public void DatabasesOnTwoThreadsGetModelsAndPicturesOfTheirOwn()
    {
        var dir = AssetFolders.Scratch();
        File.Copy(Path.Combine(AssetFolders.Shipped, "models", "scenery", "palm.glb"), Path.Combine(dir, "palm.glb"));
        File.Copy(Path.Combine(AssetFolders.Shipped, "sprites", "ui", "panel.png"), Path.Combine(dir, "panel.png"));
        // One engine read the files before; two more ask at the same moment on threads of their own.
        var warm = AssetFolders.Database(dir);
        warm.Load<Model>("palm.glb");
        warm.Load<Texture2D>("panel.png");
        using var go = new Barrier(2);
        var loaded = new (Model Model, Texture2D Picture)[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            var db = AssetFolders.Database(dir);
            go.SignalAndWait();
            loaded[i] = (db.Load<Model>("palm.glb"), db.Load<Texture2D>("panel.png"));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        var (a, pa) = loaded[0];
        var (b, pb) = loaded[1];

        Assert.NotSame(a.Template, b.Template);
        Assert.NotSame(a.MainMesh, b.MainMesh);
        Assert.NotSame(a.MainMesh.Vertices, b.MainMesh.Vertices);
        Assert.NotSame(a.Materials[0], b.Materials[0]);
        Assert.NotSame(pa.Pixels, pb.Pixels);
        Assert.Equal(a.MainMesh.Vertices, b.MainMesh.Vertices);
        Assert.Equal(pa.Pixels, pb.Pixels);
        // The renderers of each template use that model's own meshes and materials.
        var renderer = a.Template.GetComponentsInChildren<MeshRenderer>(includeInactive: true)[0];
        Assert.Contains(renderer.SharedMaterials[0], a.Materials);
        Assert.Contains(renderer.GetComponent<MeshFilter>()!.Mesh!, a.Meshes);

        var vertex = b.MainMesh.Vertices[0];
        var colour = b.Materials[0].Color;
        var pixel = pb.GetPixel(3, 3);
        a.MainMesh.Vertices[0] = new Vector3(99, 99, 99);
        a.Materials[0].Color = new Color(0.1f, 0.2f, 0.3f);
        pa.SetPixel(3, 3, new Color(0.2f, 0.4f, 0.6f, 1f));
        Assert.Equal(vertex, b.MainMesh.Vertices[0]);
        Assert.Equal(colour, b.Materials[0].Color);
        Assert.Equal(pixel, pb.GetPixel(3, 3));
        // Nor does a change reach what is kept for the next database.
        var c = AssetFolders.Database(dir);
        Assert.Equal(vertex, c.Load<Model>("palm.glb").MainMesh.Vertices[0]);
        Assert.Equal(colour, c.Load<Model>("palm.glb").Materials[0].Color);
        Assert.Equal(pixel, c.Load<Texture2D>("panel.png").GetPixel(3, 3));
    }

    [Theory]
    [InlineData("thing.glb", "models/scenery/palm.glb", "models/scenery/rock.glb")]
    [InlineData("thing.png", "sprites/ui/panel.png", "sprites/ui/coin.png")]
    public void AFileEditedWhileWatchedIsDecodedAgain(string file, string first, string second)
    {
        var dir = AssetFolders.Scratch();
        var path = Path.Combine(dir, file);
        File.Copy(Path.Combine(AssetFolders.Shipped, first), path);
        var db = AssetFolders.Database(dir);
        var before = Describe(db, file);
        Assert.Equal(before, Describe(AssetFolders.Database(dir), file));

        File.Copy(Path.Combine(AssetFolders.Shipped, second), path, overwrite: true);
        Assert.Equal(before, Describe(db, file));
        db.ForgetFileAssets();
        var after = Describe(db, file);
        Assert.NotEqual(before, after);
        // Another engine reading the folder now sees the new contents too.
        Assert.Equal(after, Describe(AssetFolders.Database(dir), file));
    }

    [Fact]
    public void AnEditedTemplateIsReadAgainAndEveryLoadBuildsObjectsOfItsOwn()
    {
        var dir = AssetFolders.Scratch();
        var path = Path.Combine(dir, "thing.yaml");
        File.WriteAllText(path, "prefab:\n  name: First\n  children:\n    - name: Arm\n");
        AssetDatabase Database()
        {
            var db = AssetFolders.Database(dir);
            SceneReader.RegisterTemplateLoader(db);
            return db;
        }
        var db = Database();
        var first = db.Load<SceneObject>("thing.yaml");
        var other = Database().Load<SceneObject>("thing.yaml");
        Assert.NotSame(first, other);
        Assert.NotSame(first.GetChild(0), other.GetChild(0));
        Assert.Equal("Arm", other.GetChild(0).Name);

        File.WriteAllText(path, "prefab:\n  name: Second\n");
        db.ForgetFileAssets();
        Assert.Equal("Second", db.Load<SceneObject>("thing.yaml").Name);
        Assert.Equal(0, Database().Load<SceneObject>("thing.yaml").Transform.ChildCount);
        // A broken edit names the file and line again, rather than handing back what the file held before.
        File.WriteAllText(path, "prefab:\n  name: [\n");
        db.ForgetFileAssets();
        Assert.Contains("thing.yaml", Assert.ThrowsAny<Exception>(() => db.Load<SceneObject>("thing.yaml")).Message);
    }

    private static string Describe(AssetDatabase db, string file) => file.EndsWith(".glb")
        ? string.Join(",", db.Load<Model>(file).Template.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => $"{f.Name}:{f.Mesh!.VertexCount}"))
        : $"{db.Load<Texture2D>(file).Width}x{db.Load<Texture2D>(file).Height}:{db.Load<Texture2D>(file).GetPixel(5, 5)}";
}
