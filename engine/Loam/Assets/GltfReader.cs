using System.Numerics;
using System.Text.Json.Nodes;
using Loam.Rendering;
using Loam.Scenes;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Material = Loam.Rendering.Material;
using Mesh = Loam.Rendering.Mesh;

namespace Loam.Assets;

/// <summary>
/// Reads glTF binary files into <see cref="Model"/>s. glTF is right-handed with the asset's front toward +z and
/// its right toward -x; Loam is left-handed with x to the right. Mirroring x maps one onto the other, so a model
/// that faces forward in a modelling tool faces +z here with its right side at +x. Both formats take a triangle's
/// front from the same cross product of its edges, which a mirror turns inside out, so each triangle's last two
/// indices are swapped. glTF puts the picture's top at v = 0; Loam's UV origin is the bottom left, so v is flipped.
/// </summary>
internal static class GltfReader
{
    /// <summary>
    /// A model of its own (meshes, materials and template that may all be changed) of the file <paramref name="bytes"/>
    /// read from <paramref name="file"/>; the same contents are parsed once per process.
    /// </summary>
    public static Model Read(byte[] bytes, string path, string file) => DecodedFiles.Get("glb", file, bytes, b => Decode(b, path)).Build(path);

    private static ModelData Decode(byte[] bytes, string path)
    {
        ModelRoot root;
        try
        {
            // TryFix lets the library repair small faults in the file where it can instead of
            // refusing it.
            root = ModelRoot.ParseGLB(new ArraySegment<byte>(bytes), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetException(path, "not a readable glTF binary file: " + e.Message, e);
        }

        var materials = new List<Material>();
        var byMaterial = new Dictionary<GltfMaterial, Material>();
        foreach (var gm in root.LogicalMaterials)
        {
            // The count before adding is the material's index, so an unnamed first material
            // becomes "Material0".
            var m = ToMaterial(gm, materials.Count);
            byMaterial[gm] = m;
            materials.Add(m);
        }
        // Made by the first sub-mesh that has no material and shared by later ones through the ref
        // parameter; it stays null if none needs it.
        Material? fallback = null;
        var meshes = new List<Mesh>();
        var meshSlots = new List<Material[]>();
        foreach (var gm in root.LogicalMeshes)
        {
            var (mesh, slots) = ToMesh(gm, path, byMaterial, ref fallback);
            meshes.Add(mesh);
            meshSlots.Add(slots);
        }
        // Added after the file's materials, which keep their positions, and before the IndexOf
        // below, which would otherwise give -1 for slots that use it.
        if (fallback is not null) materials.Add(fallback);
        ReadLods(root, meshes, path);

        var nodes = new List<NodeData>();
        // Without a default scene the first one is used. A file with no scene gives an empty node
        // list but keeps its meshes and materials.
        var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
        if (scene is not null)
            foreach (var node in scene.VisualChildren) nodes.Add(ToNode(node));
        // Slots are stored as positions so that Build can point them at its clones. With two
        // materials in the file, a sub-mesh that uses the fallback gets slot 2.
        return new ModelData(materials, meshes, meshSlots.Select(slots => slots.Select(m => materials.IndexOf(m)).ToArray()).ToList(), nodes);
    }

    /// <summary>
    /// Coarser stand-ins: a mesh whose extras say <c>{ "lodOf": "Name", "lodPixels": N }</c> is drawn instead of the
    /// mesh named Name while that spans fewer than N pixels on screen. Such meshes are usually on no node.
    /// </summary>
    private static void ReadLods(ModelRoot root, List<Mesh> meshes, string path)
    {
        var found = new Dictionary<Mesh, List<MeshLod>>();
        foreach (var gm in root.LogicalMeshes)
        {
            if (gm.Extras is not JsonObject extras || !extras.ContainsKey("lodOf")) continue;
            var name = meshes[gm.LogicalIndex].Name;
            var of = extras["lodOf"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
            // If several meshes share the name, the first in file order is taken. A value that is
            // not text, an unknown name and a mesh naming itself all end in the error below.
            var main = of is null ? null : meshes.Find(m => m.Name == of);
            if (main is null || ReferenceEquals(main, meshes[gm.LogicalIndex]))
                throw new AssetException(path, $"mesh '{name}' extras field lodOf names no other mesh of the file ({extras["lodOf"]?.ToJsonString() ?? "null"})");
            if (extras["lodPixels"] is not JsonValue p || !p.TryGetValue<double>(out var pixels) || !(pixels > 0))
                throw new AssetException(path, $"mesh '{name}' extras field lodPixels must be a number of pixels above 0 ({extras["lodPixels"]?.ToJsonString() ?? "missing"})");
            if (!found.TryGetValue(main, out var list)) found[main] = list = new List<MeshLod>();
            list.Add(new MeshLod(meshes[gm.LogicalIndex], (float)pixels));
        }
        foreach (var (main, list) in found)
        {
            // Largest threshold first. Sorting also puts equal thresholds side by side, so
            // comparing neighbours finds every clash: 40, 120, 40 becomes 120, 40, 40 and is
            // refused.
            list.Sort((a, b) => b.Pixels.CompareTo(a.Pixels));
            for (var i = 1; i < list.Count; i++)
                if (list[i].Pixels == list[i - 1].Pixels)
                    throw new AssetException(path, $"meshes '{list[i - 1].Mesh.Name}' and '{list[i].Mesh.Name}' both stand in for '{main.Name}' below {list[i].Pixels} pixels");
            main.Lods = list;
        }
    }

    private static NodeData ToNode(Node node)
    {
        // A matrix that cannot be split into scale, rotation and translation, for example a
        // sheared one, keeps only its translation.
        if (!Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation))
        {
            scale = Vector3.One;
            rotation = Quaternion.Identity;
            translation = node.LocalMatrix.Translation;
        }
        // Mirroring x negates the position's x and the rotation's y and z, and leaves the scale
        // alone. A quarter turn about y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707),
        // while a turn about x is unchanged. Mesh -1 marks a node that draws nothing.
        return new NodeData(string.IsNullOrEmpty(node.Name) ? $"Node{node.LogicalIndex}" : node.Name,
            new Vector3(-translation.X, translation.Y, translation.Z), new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W), scale,
            node.Mesh?.LogicalIndex ?? -1, node.VisualChildren.Select(ToNode).ToArray());
    }

    /// <summary>One node of the file's tree, placed in Loam's frame.</summary>
    private sealed record NodeData(string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale, int Mesh, NodeData[] Children);

    /// <summary>
    /// What a file holds, read once: materials, meshes (with their computed normals and bounds), which material each
    /// sub-mesh takes, and the node tree. Never handed out: <see cref="Build"/> copies it into objects of their own.
    /// </summary>
    private sealed class ModelData(List<Material> materials, List<Mesh> meshes, List<int[]> slots, List<NodeData> nodes)
    {
        /// <summary>
        /// Copies materials and meshes first, then rebuilds the links between them, so that nothing
        /// in the returned model leads back to the shared data.
        /// </summary>
        public Model Build(string path)
        {
            var ownMaterials = materials.Select(m => m.Clone()).ToList();
            var ownMeshes = meshes.Select(Copy).ToList();
            for (var i = 0; i < meshes.Count; i++)
                if (meshes[i].Lods.Count > 0)
                    ownMeshes[i].Lods = meshes[i].Lods.Select(l => new MeshLod(ownMeshes[meshes.IndexOf(l.Mesh)], l.Pixels)).ToArray();
            // Each material is cloned once, so sub-meshes that shared one in the file still share
            // one within this model.
            var ownSlots = slots.Select(s => s.Select(i => ownMaterials[i]).ToArray()).ToList();
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            var template = new SceneObject(name);
            foreach (var node in nodes) AddNode(node, template.Transform, ownMeshes, ownSlots);
            return new Model(name, template, ownMeshes, ownMaterials);
        }

        /// <summary>
        /// Clones the arrays and takes over the finished normals and bounds instead of computing
        /// them again. Lods are left out here because Build must link them to the other copies.
        /// </summary>
        private static Mesh Copy(Mesh m)
        {
            var copy = new Mesh(m.Name) { Vertices = (Vector3[])m.Vertices.Clone() };
            if (m.UV.Length > 0) copy.UV = (Vector2[])m.UV.Clone();
            if (m.Colors.Length > 0) copy.Colors = (Color[])m.Colors.Clone();
            copy.SubMeshCount = m.SubMeshCount;
            for (var s = 0; s < m.SubMeshCount; s++) copy.SetTriangles((int[])m.GetTriangles(s).Clone(), s);
            copy.Normals = (Vector3[])m.Normals.Clone();
            copy.Bounds = m.Bounds;
            return copy;
        }

        /// <summary>
        /// Adds the node and, by recursion, its children. The local values are set after the
        /// parent, so they are relative to it.
        /// </summary>
        private static void AddNode(NodeData node, Transform parent, List<Mesh> meshes, List<Material[]> slots)
        {
            var obj = new SceneObject(node.Name);
            obj.Transform.SetParent(parent, false);
            obj.Transform.LocalPosition = node.Position;
            obj.Transform.LocalRotation = node.Rotation;
            obj.Transform.LocalScale = node.Scale;
            if (node.Mesh >= 0)
            {
                var filter = obj.AddComponent<MeshFilter>();
                filter.Mesh = meshes[node.Mesh];
                var renderer = obj.AddComponent<MeshRenderer>();
                // Nodes drawing the same mesh get separate slot arrays, so replacing a slot on one
                // leaves the others alone; the materials themselves stay shared.
                renderer.SharedMaterials = (Material[])slots[node.Mesh].Clone();
            }
            foreach (var child in node.Children) AddNode(child, obj.Transform, meshes, slots);
        }
    }

    /// <summary>
    /// Takes over colours, blending and the unlit flag only; pictures the file assigns to a
    /// material are not read.
    /// </summary>
    private static Material ToMaterial(GltfMaterial gm, int index)
    {
        var m = new Material(string.IsNullOrEmpty(gm.Name) ? $"Material{index}" : gm.Name);
        var channel = gm.FindChannel("BaseColor");
        // A material without a base colour channel becomes opaque white.
        var c = channel?.Color ?? Vector4.One;
        m.Color = new Color(c.X, c.Y, c.Z, c.W);
        // Only BLEND counts as transparent; a material with a cut-out mask is treated as opaque.
        m.Transparent = gm.Alpha == AlphaMode.BLEND;
        m.Lit = !gm.Unlit;
        var emissive = gm.FindChannel("Emissive");
        // Black emission is skipped, which leaves the new material's own default in place.
        if (emissive?.Color is { } e && (e.X > 0 || e.Y > 0 || e.Z > 0)) m.Emission = new Color(e.X, e.Y, e.Z);
        return m;
    }

    /// <summary>
    /// Joins the primitives into one vertex list, with one sub-mesh and one material slot for each.
    /// An attribute that a primitive lacks is padded to its vertex count, because the lists must
    /// stay parallel to the positions.
    /// </summary>
    private static (Mesh, Material[]) ToMesh(GltfMesh gm, string path, Dictionary<GltfMaterial, Material> byMaterial, ref Material? fallback)
    {
        var name = string.IsNullOrEmpty(gm.Name) ? $"Mesh{gm.LogicalIndex}" : gm.Name;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        // Record whether at least one primitive brought the attribute; without that, the padding
        // is dropped and not stored on the mesh.
        bool anyNormals = false, anyUv = false, anyColors = false;
        var subMeshes = new List<int[]>();
        var slots = new List<Material>();
        foreach (var prim in gm.Primitives)
        {
            if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                throw new AssetException(path, $"mesh '{name}' primitive {prim.LogicalIndex} draws {prim.DrawPrimitiveType}; only triangles are read");
            var pos = prim.GetVertexAccessor("POSITION")
                ?? throw new AssetException(path, $"mesh '{name}' primitive {prim.LogicalIndex} has no POSITION attribute");
            // Indices in the file count from the primitive's own first vertex. If the first
            // primitive has 24 vertices, index 5 of the second becomes 29.
            var baseIndex = positions.Count;
            var count = pos.Count;
            foreach (var p in pos.AsVector3Array()) positions.Add(new Vector3(-p.X, p.Y, p.Z));

            var nrm = prim.GetVertexAccessor("NORMAL");
            // Zero marks a missing normal and is looked for once all primitives are read.
            if (nrm is not null) { anyNormals = true; foreach (var n in nrm.AsVector3Array()) normals.Add(new Vector3(-n.X, n.Y, n.Z)); }
            else for (var i = 0; i < count; i++) normals.Add(Vector3.Zero);

            var uv = prim.GetVertexAccessor("TEXCOORD_0");
            if (uv is not null) { anyUv = true; foreach (var t in uv.AsVector2Array()) uvs.Add(new Vector2(t.X, 1f - t.Y)); }
            else for (var i = 0; i < count; i++) uvs.Add(Vector2.Zero);

            var col = prim.GetVertexAccessor("COLOR_0");
            // Colours stored without alpha get alpha 1.
            if (col is not null) { anyColors = true; foreach (var c in col.AsColorArray(1f)) colors.Add(new Color(c.X, c.Y, c.Z, c.W)); }
            else for (var i = 0; i < count; i++) colors.Add(Color.White);

            // Without an index list the vertices form triangles in their stored order.
            var indices = prim.IndexAccessor is null ? Enumerable.Range(0, count).Select(i => (uint)i).ToList() : prim.GetIndices();
            if (indices.Count % 3 != 0)
                throw new AssetException(path, $"mesh '{name}' primitive {prim.LogicalIndex} has {indices.Count} indices, not a whole number of triangles");
            var tris = new int[indices.Count];
            for (var i = 0; i < tris.Length; i++)
            {
                // Keeps each triangle's first index and swaps the other two: places 3, 4, 5 read
                // from 3, 5, 4. For i = 4 that is 4 - 1 + 2 = 5.
                var source = indices[i - i % 3 + (i % 3 == 0 ? 0 : 3 - i % 3)];
                // Checked before the base is added, since an index that is too large could
                // otherwise land on another primitive's vertices unnoticed.
                if (source >= count)
                    throw new AssetException(path, $"mesh '{name}' primitive {prim.LogicalIndex} refers to vertex {source} of {count}");
                tris[i] = baseIndex + (int)source;
            }
            subMeshes.Add(tris);
            slots.Add(prim.Material is { } pm && byMaterial.TryGetValue(pm, out var mat) ? mat : (fallback ??= new Material("Default")));
        }
        var mesh = new Mesh(name) { Vertices = positions.ToArray() };
        if (anyUv) mesh.UV = uvs.ToArray();
        if (anyColors) mesh.Colors = colors.ToArray();
        // A mesh without primitives still gets one empty sub-mesh, matched by the single fallback
        // slot returned below.
        mesh.SubMeshCount = Math.Max(1, subMeshes.Count);
        for (var s = 0; s < subMeshes.Count; s++) mesh.SetTriangles(subMeshes[s], s);
        // A single zero normal, padded or from the file, makes the whole mesh recalculate. This
        // comes after the triangles are set, as normals are computed from them.
        if (anyNormals && normals.TrueForAll(n => n != Vector3.Zero)) mesh.Normals = normals.ToArray();
        else mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return (mesh, slots.Count > 0 ? slots.ToArray() : [fallback ??= new Material("Default")]);
    }
}
