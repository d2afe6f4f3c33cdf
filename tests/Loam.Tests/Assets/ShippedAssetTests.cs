/*
 * Checks the shipped pictures and models on disk, loading them through one static database shared
 * by the tests here. Two folder scans turn each picture and model into a theory case, so a newly
 * added file is tested with no edit to this code. The facts and the path theory instead pin
 * particular files: names, cell positions, child paths and detail levels that a re-export could
 * silently change. The last two tests compare folders and add up file sizes.
 */
using Loam.Assets;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tests.Assets;

/// <summary>The shipped pictures and the named parts that scenes and code look up in the shipped models.</summary>
public class ShippedAssetTests
{
    /// <summary>
    /// The database hands back the same object for repeated loads of a path, so tests must only
    /// read what they load; a change would show up in other tests.
    /// </summary>
    private static readonly AssetDatabase Db = AssetFolders.Database(AssetFolders.Shipped);

    /// <summary>
    /// Paths are made relative to the shipped folder with forward slashes, so they work as asset
    /// paths and case names match on each platform.
    /// </summary>
    public static TheoryData<string> Pictures => new(
        Directory.GetFiles(Path.Combine(AssetFolders.Shipped, "sprites"), "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(AssetFolders.Shipped, f).Replace('\\', '/')).Order());

    public static TheoryData<string> Models => new(
        Directory.GetFiles(Path.Combine(AssetFolders.Shipped, "models"), "*.glb", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(AssetFolders.Shipped, f).Replace('\\', '/')).Order());

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryPictureLoadsWithoutAGpuAtAPhoneReadableSize(string path)
    {
        var sheet = Db.Load<SpriteSheet>(path);
        Assert.InRange(sheet.Texture.Width, 32, 1024);
        Assert.InRange(sheet.Texture.Height, 32, 1024);
        // Cells are checked apart from the texture: a 64-pixel-wide picture passes the checks
        // above, yet cut into 4 columns its cells are only 16 wide and fail.
        Assert.All(sheet.Cells, c => Assert.True(c.Width >= 32 && c.Height >= 32, $"{c.Name} is {c.Width} x {c.Height}"));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void EveryModelLoadsLowPolyWithColouredMaterials(string path)
    {
        var model = Db.Load<Model>(path);
        Assert.NotEmpty(model.Meshes);
        Assert.All(model.Meshes, m => Assert.InRange(m.VertexCount, 3, 3000));
        // Passing true includes inactive objects, so hidden parts are held to the rule of one
        // material per submesh too.
        foreach (var r in model.Template.GetComponentsInChildren<MeshRenderer>(true))
            Assert.Equal(r.SceneObject.GetComponent<MeshFilter>()!.Mesh!.SubMeshCount, r.SharedMaterials.Length);
        // A stand-in takes the renderer's materials slot by slot.
        foreach (var m in model.Meshes)
            Assert.All(m.Lods, l => Assert.Equal(m.SubMeshCount, l.Mesh.SubMeshCount));
    }

    [Fact]
    public void TheBallsStandInsAreTheSameSmoothBallWithFewerTriangles()
    {
        var ball = Db.Load<Mesh>("models/pickups/ball.glb");
        Assert.Equal([24f, 8f], ball.Lods.Select(l => l.Pixels));
        var triangles = ball.Lods.Select(l => l.Mesh.Triangles.Length / 3).Prepend(ball.Triangles.Length / 3).ToArray();
        Assert.Equal([320, 80, 20], triangles);
        foreach (var mesh in ball.Lods.Select(l => l.Mesh).Prepend(ball))
        {
            // The same ball, shaded round as the full one: every corner on its sphere, its normal pointing from the centre.
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                Assert.Equal(0.5f, mesh.Vertices[i].Length(), 1e-4f);
                // For unit normals, a dot product above 0.9999 allows a tilt of about 0.8 degrees
                // from the centre line. Flat-shaded faces on the coarse levels would miss that
                // widely.
                Assert.True(System.Numerics.Vector3.Dot(mesh.Normals[i], System.Numerics.Vector3.Normalize(mesh.Vertices[i])) > 0.9999f, $"{mesh.Name} vertex {i}");
            }
        }
    }

    [Fact]
    public void EmojiSheetHasSixteenNamedFacesWithTheVerdictFacesWhereTheEndScreensLook()
    {
        var sheet = Db.Load<SpriteSheet>("sprites/ui/emoji.png");
        Assert.Equal(16, sheet.Cells.Count);
        Assert.All(sheet.Cells, c => Assert.Equal((128f, 128f), (c.Width, c.Height)));
        // Cells count row by row, four to a row: index 7 is row 1, column 3, so x = 3 * 128 and y
        // = 1 * 128. Reordering the sheet would break lookups by index.
        Assert.Equal((384f, 128f), (sheet.Cells[7].X, sheet.Cells[7].Y));
        Assert.Equal("sad", sheet.Cells[10].Name);
        Assert.Equal("cry", sheet.Cells[15].Name);
    }

    [Theory]
    [InlineData("models/gates/saw_gate.glb", "SawGate/GateLeft/Model", "SawGate/GateRight/Sign/Picture", "SawGate/GateRight/Blade")]
    [InlineData("models/gates/color_gate_horizontal.glb", "ColorGateHorizontal/GateLeft/Stripe0", "ColorGateHorizontal/GateLeft/Stripe2", "ColorGateHorizontal/GateRight/Stripe1")]
    [InlineData("models/gates/color_gate_vertical.glb", "ColorGateVertical/GateRight/Stripe0", "ColorGateVertical/GateRight/Stripe2", "ColorGateVertical/GateLeft/Stripe1")]
    [InlineData("models/character/gardener.glb", "Character/Body/Head", "Character/Body/ArmL", "Character/Body/Pot/TreeSocket")]
    [InlineData("models/character/gardener.glb", "Character/Body/ArmR", "Character/LegL", "Character/LegR")]
    public void NamedPartsAreFoundByPath(string model, params string[] paths)
    {
        var template = Db.Load<SceneObject>(model);
        foreach (var p in paths) Assert.True(template.Find(p) is not null, $"{model} has no '{p}'");
    }

    [Fact]
    public void GateOpeningsSitEitherSideAndColourStripesCanFade()
    {
        var gate = Db.Load<SceneObject>("models/gates/color_gate_horizontal.glb");
        Assert.True(gate.Find("ColorGateHorizontal/GateLeft")!.Transform.LocalPosition.X < 0);
        Assert.True(gate.Find("ColorGateHorizontal/GateRight")!.Transform.LocalPosition.X > 0);
        // Row 0 is the top stripe.
        Assert.True(gate.Find("ColorGateHorizontal/GateLeft/Stripe0")!.Transform.LocalPosition.Y >
                    gate.Find("ColorGateHorizontal/GateLeft/Stripe2")!.Transform.LocalPosition.Y);
        // Fading depends on the material being transparent; an opaque one would ignore a lowered
        // alpha.
        var stripe = gate.Find("ColorGateHorizontal/GateRight/Stripe1")!.GetComponent<MeshRenderer>()!;
        Assert.True(stripe.SharedMaterial!.Transparent);
    }

    [Fact]
    public void EveryTopperHasAModelAndAPicture()
    {
        // Both name lists are sorted before comparison, so equality means the same set of names,
        // and a topper with only a model or only a picture fails.
        var models = Directory.GetFiles(Path.Combine(AssetFolders.Shipped, "models", "toppers"), "*.glb").Select(Path.GetFileNameWithoutExtension).Order().ToList();
        var pictures = Directory.GetFiles(Path.Combine(AssetFolders.Shipped, "sprites", "toppers"), "*.png").Select(Path.GetFileNameWithoutExtension).Order().ToList();
        Assert.True(models.Count >= 6);
        Assert.Equal(models, pictures);
        foreach (var m in models)
        {
            var mesh = Db.Load<Mesh>($"models/toppers/{m}.glb");
            Assert.InRange(mesh.Bounds.Min.Y, -0.01f, 0.02f); // stands on the crown's top point
        }
    }

    [Fact]
    public void ShippedBinaryAssetsStaySmall()
    {
        // Counts files of every extension under both folders, subfolders included, so sheet files
        // weigh in along with pictures and models.
        long total = 0;
        foreach (var dir in (string[])["models", "sprites"])
            foreach (var f in Directory.GetFiles(Path.Combine(AssetFolders.Shipped, dir), "*", SearchOption.AllDirectories))
                total += new FileInfo(f).Length;
        Assert.True(total < 3_000_000, $"{total} bytes of models and pictures");
    }
}
