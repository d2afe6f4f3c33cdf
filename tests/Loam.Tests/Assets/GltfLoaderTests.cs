using System.Numerics;
using System.Runtime.InteropServices;
using Loam.Assets;
using Loam.Rendering;
using Loam.Scenes;
using SharpGLTF.Schema2;
using Mesh = Loam.Rendering.Mesh;

namespace Loam.Tests.Assets;

public class GltfLoaderTests
{
    /// <summary>
    /// A glTF file as a modelling tool writes it: a root "Gate" moved to glTF x = -2 (our x = +2), holding "Arm"
    /// with a two-primitive mesh (red, translucent blue) and an empty "Arm/Tip".
    /// </summary>
    private static string WriteFixture(string dir)
    {
        var model = ModelRoot.CreateModel();
        var red = model.CreateMaterial("Red");
        red.InitializePBRMetallicRoughness();
        // FindChannel returns a nullable struct, so the channel goes into a local before its
        // colour can be set.
        var ch = red.FindChannel("BaseColor")!.Value;
        ch.Color = new Vector4(1, 0, 0, 1);
        var blue = model.CreateMaterial("Blue");
        blue.InitializePBRMetallicRoughness();
        var bc = blue.FindChannel("BaseColor")!.Value;
        bc.Color = new Vector4(0, 0, 1, 0.5f);
        // The blend mode is set besides the alpha of 0.5; the tests expect this material to be
        // transparent and the red one not.
        blue.Alpha = AlphaMode.BLEND;

        var mesh = model.CreateMesh("Arm");
        // A triangle facing +z in glTF terms (counter-clockwise seen from +z), and a second one for the blue slot.
        AddPrimitive(model, mesh, red, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [new(0, 0), new(1, 0), new(0, 1)]);
        // This primitive has no texture coordinates, so the loader has to fill them in for its
        // three vertices. The order of the two calls fixes the order of submeshes and materials.
        AddPrimitive(model, mesh, blue, [new(0, 0, 1), new(1, 0, 1), new(0, 1, 1)], null);
        var scene = model.UseScene("Scene");
        var gate = scene.CreateNode("Gate");
        gate.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, Quaternion.Identity, new Vector3(-2, 0, 0));
        var arm = gate.CreateNode("Arm");
        arm.Mesh = mesh;
        arm.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(0, 1, 0));
        arm.CreateNode("Tip");
        var path = Path.Combine(dir, "gate.glb");
        model.SaveGLB(path);
        return path;
    }

    /// <summary>
    /// Adds one triangle to the mesh. Positions, optional texture coordinates and indices each get
    /// a buffer view and an accessor of their own, which the primitive then refers to. Passing null
    /// for uv leaves that attribute out of the file.
    /// </summary>
    private static void AddPrimitive(ModelRoot model, SharpGLTF.Schema2.Mesh mesh, SharpGLTF.Schema2.Material mat, Vector3[] pos, Vector2[]? uv)
    {
        var prim = mesh.CreatePrimitive();
        var pacc = model.CreateAccessor();
        // The vectors are reinterpreted as raw bytes, which fits Float3 because a Vector3 is three
        // packed floats.
        pacc.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(pos.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER), 0, pos.Length, SharpGLTF.Memory.AttributeFormat.Float3);
        // glTF requires minimum and maximum values on position accessors, so the bounds are
        // computed once the data is set.
        pacc.UpdateBounds();
        prim.SetVertexAccessor("POSITION", pacc);
        if (uv is not null)
        {
            var uacc = model.CreateAccessor();
            uacc.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(uv.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER), 0, uv.Length, SharpGLTF.Memory.AttributeFormat.Float2);
            prim.SetVertexAccessor("TEXCOORD_0", uacc);
        }
        // Indices count from 0 within each primitive. The element type must match UNSIGNED_SHORT
        // below, or the bytes would be read as other numbers.
        ushort[] idx = [0, 1, 2];
        var iacc = model.CreateAccessor();
        iacc.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(idx.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, 3, IndexEncodingType.UNSIGNED_SHORT);
        prim.SetIndexAccessor(iacc);
        prim.Material = mat;
    }

    [Fact]
    public void NodeTreeImportsAsTemplateWithChildrenByPathAndRenderersOnMeshNodes()
    {
        var dir = AssetFolders.Scratch();
        WriteFixture(dir);
        var db = AssetFolders.Database(dir);
        var template = db.Load<SceneObject>("gate.glb");
        // The template is an extra object named after the file, without its extension. The glTF
        // root nodes hang below it, so paths start with Gate.
        Assert.Equal("gate", template.Name);
        // A template belongs to no scene until it is instantiated.
        Assert.Null(template.Scene);
        var arm = template.Find("Gate/Arm");
        Assert.NotNull(arm);
        Assert.NotNull(template.Find("Gate/Arm/Tip"));
        Assert.Null(template.Find("Gate/Tip"));
        // Only nodes with a mesh get a filter and a renderer; Gate and Tip remain plain objects.
        Assert.Null(template.Find("Gate")!.GetComponent<MeshFilter>());
        Assert.Null(template.Find("Gate/Arm/Tip")!.GetComponent<MeshRenderer>());

        var filter = arm!.GetComponent<MeshFilter>()!;
        var renderer = arm.GetComponent<MeshRenderer>()!;
        Assert.Equal("Arm", filter.Mesh!.Name);
        // The two primitives become two submeshes of one mesh, with materials in the same order.
        Assert.Equal(2, filter.Mesh.SubMeshCount);
        Assert.Equal(2, renderer.SharedMaterials.Length);
        Assert.Equal(new Color(1, 0, 0), renderer.SharedMaterials[0].Color);
        Assert.Equal(new Color(0, 0, 1, 0.5f), renderer.SharedMaterials[1].Color);
        Assert.False(renderer.SharedMaterials[0].Transparent);
        Assert.True(renderer.SharedMaterials[1].Transparent);

        // The same file as a model and as a mesh gives the shared objects.
        Assert.Same(template, db.Load<Model>("gate.glb").Template);
        Assert.Same(filter.Mesh, db.Load<Mesh>("gate.glb"));

        // Instantiating copies the tree but shares the mesh.
        var scene = new Loam.Scenes.Scene("s");
        var copy = scene.Instantiate(template);
        Assert.Same(filter.Mesh, copy.Find("Gate/Arm")!.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void HandednessIsConvertedByMirroringXAndKeepingFacesOutward()
    {
        var dir = AssetFolders.Scratch();
        WriteFixture(dir);
        var model = AssetFolders.Database(dir).Load<Model>("gate.glb");
        // Mirroring negates x only: the node's −2 becomes 2.
        Assert.Equal(new Vector3(2, 0, 0), model.Find("Gate")!.Transform.LocalPosition);
        // A quarter turn about glTF's y (counter-clockwise from above, right-handed) turns +z toward glTF +x, our -x.
        var arm = model.Find("Gate/Arm")!.Transform;
        var forward = Vector3.Transform(Vector3.UnitZ, arm.LocalRotation);
        Assert.True(Vector3.Distance(forward, -Vector3.UnitX) < 1e-5f, $"forward {forward}");

        var mesh = model.MainMesh;
        // The vertices of both primitives are joined in one list: 0 to 2 are the red triangle, 3
        // to 5 the blue one.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(new Vector3(-1, 0, 0), mesh.Vertices[1]);
        // The triangle faced +z in glTF; mirrored it still faces +z, and the recomputed normal agrees.
        var t = mesh.GetTriangles(0);
        // The cross product of two edges gives the side the triangle faces. With x mirrored, the
        // old order 0, 1, 2 would give (−1, 0, 0) × (0, 1, 0) = (0, 0, −1), so the winding has to
        // be reversed for z to stay positive.
        var n = Vector3.Cross(mesh.Vertices[t[1]] - mesh.Vertices[t[0]], mesh.Vertices[t[2]] - mesh.Vertices[t[0]]);
        Assert.True(n.Z > 0, $"face normal {n}");
        // The fixture writes no normals, so this one was worked out by the loader from the
        // triangle.
        Assert.True(mesh.Normals[0].Z > 0.99f);
        // glTF's v runs down the picture; ours runs up.
        Assert.Equal(new Vector2(0, 1), mesh.UV[0]);
        Assert.Equal(new Vector2(0, 0), mesh.UV[2]);
        // Vertex 5 belongs to the blue primitive without coordinates. It gets plain zeros, not a
        // flipped v of 1.
        Assert.Equal(new Vector2(0, 0), mesh.UV[5]);
    }

    [Theory]
    [InlineData("missing.glb", "file not found")]
    [InlineData("broken.glb", "glTF")]
    [InlineData("empty.glb", "glTF")]
    public void MissingOrBrokenModelNamesTheFile(string file, string reason)
    {
        var dir = AssetFolders.Scratch();
        // The bytes begin like a real GLB header, with the magic word and version 2, and only then
        // turn to nonsense, so a check of the first bytes alone would accept them.
        File.WriteAllBytes(Path.Combine(dir, "broken.glb"), "glTF\u0002\0\0\0 this is not a model"u8.ToArray());
        File.WriteAllBytes(Path.Combine(dir, "empty.glb"), []);
        var db = AssetFolders.Database(dir);
        // missing.glb is never written, so that case fails on finding the file and the other two
        // on reading it.
        var e = Assert.Throws<AssetException>(() => db.Load<Model>(file));
        Assert.Equal(file, e.AssetPath);
        Assert.StartsWith(file + ":", e.Message);
        Assert.Contains(reason, e.Message);
        // Asking for the mesh has to fail in the same way as asking for the model.
        Assert.Throws<AssetException>(() => db.Load<Mesh>(file));
    }

    [Fact]
    public void ModelWithoutMeshCannotBeLoadedAsMesh()
    {
        var dir = AssetFolders.Scratch();
        var model = ModelRoot.CreateModel();
        model.UseScene("Scene").CreateNode("Empty");
        model.SaveGLB(Path.Combine(dir, "empty-node.glb"));
        var db = AssetFolders.Database(dir);
        // The file itself is valid: it loads as an object tree, and only the request for a mesh
        // has nothing to return.
        Assert.NotNull(db.Load<SceneObject>("empty-node.glb").Find("Empty"));
        var e = Assert.Throws<AssetException>(() => db.Load<Mesh>("empty-node.glb"));
        Assert.Contains("empty-node.glb", e.Message);
        Assert.Contains("no mesh", e.Message);
    }

    /// <summary>
    /// "Arm" on a node, and stand-ins for it on no node, listed coarsest first: "Arm_far" below 10 pixels and
    /// "Arm_mid" below 40; <paramref name="extras"/> replaces the far one's extras.
    /// </summary>
    private static void WriteStandInFixture(string dir, string file, string? extras = null)
    {
        var model = ModelRoot.CreateModel();
        var red = model.CreateMaterial("Red");
        red.InitializePBRMetallicRoughness();
        var arm = model.CreateMesh("Arm");
        AddPrimitive(model, arm, red, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], null);
        // The far mesh is created before the mid one, so file order is the reverse of the order
        // the loader must give.
        var far = model.CreateMesh("Arm_far");
        AddPrimitive(model, far, red, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], null);
        // Extras are free-form JSON on the mesh. lodOf names the mesh to stand in for, and
        // lodPixels is the size below which it does so.
        far.Extras = System.Text.Json.Nodes.JsonNode.Parse(extras ?? """{ "lodOf": "Arm", "lodPixels": 10 }""");
        var mid = model.CreateMesh("Arm_mid");
        AddPrimitive(model, mid, red, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], null);
        mid.Extras = new System.Text.Json.Nodes.JsonObject { ["lodOf"] = "Arm", ["lodPixels"] = 40 };
        // Only Arm is placed on a node; the other two can be reached through their extras alone.
        model.UseScene("Scene").CreateNode("Arm").Mesh = arm;
        model.SaveGLB(Path.Combine(dir, file));
    }

    [Fact]
    public void StandInMeshesComeFromTheirExtrasFinestFirstAndBelongToEachCopyOfTheModel()
    {
        var dir = AssetFolders.Scratch();
        WriteStandInFixture(dir, "arm.glb");
        var db = AssetFolders.Database(dir);
        var model = db.Load<Model>("arm.glb");
        var main = model.MainMesh;
        Assert.Equal(["Arm_mid", "Arm_far"], main.Lods.Select(l => l.Mesh.Name));
        Assert.Equal([40f, 10f], main.Lods.Select(l => l.Pixels));
        Assert.All(main.Lods, l => Assert.Contains(l.Mesh, model.Meshes));
        Assert.All(model.Meshes.Skip(1), m => Assert.Empty(m.Lods));
        // On no node: the template shows the main mesh only.
        Assert.Single(model.Template.GetComponentsInChildren<MeshFilter>());
        Assert.Same(main, db.Load<Mesh>("arm.glb"));

        // Another database builds its own copy of the file: its stand-ins are its own meshes too.
        var other = AssetFolders.Database(dir).Load<Model>("arm.glb");
        Assert.NotSame(main, other.MainMesh);
        Assert.All(other.MainMesh.Lods, l => Assert.Contains(l.Mesh, other.Meshes));
        Assert.DoesNotContain(other.MainMesh.Lods[0].Mesh, model.Meshes);
    }

    [Theory]
    [InlineData("""{ "lodOf": "Leg", "lodPixels": 10 }""", "Arm_far", "lodOf")]
    [InlineData("""{ "lodOf": "Arm_far", "lodPixels": 10 }""", "Arm_far", "lodOf")]
    [InlineData("""{ "lodOf": 3, "lodPixels": 10 }""", "Arm_far", "lodOf")]
    [InlineData("""{ "lodOf": "Arm" }""", "Arm_far", "lodPixels")]
    [InlineData("""{ "lodOf": "Arm", "lodPixels": -2 }""", "Arm_far", "lodPixels")]
    [InlineData("""{ "lodOf": "Arm", "lodPixels": "few" }""", "Arm_far", "lodPixels")]
    [InlineData("""{ "lodOf": "Arm", "lodPixels": 40 }""", "Arm_mid", "40")]
    public void ABrokenStandInNamesTheFileTheMeshAndTheField(string extras, string mesh, string field)
    {
        var dir = AssetFolders.Scratch();
        // The mid mesh stays valid, so the far one's extras cause each failure: an unknown mesh,
        // itself, or a number as lodOf; a missing, negative or non-numeric lodPixels. In the last
        // case both ask for 40 pixels, and the error names Arm_mid, the later of the two in the
        // file.
        WriteStandInFixture(dir, "arm.glb", extras);
        var e = Assert.Throws<AssetException>(() => AssetFolders.Database(dir).Load<Model>("arm.glb"));
        Assert.StartsWith("arm.glb:", e.Message);
        Assert.Contains($"'{mesh}'", e.Message);
        Assert.Contains(field, e.Message);
    }
}
