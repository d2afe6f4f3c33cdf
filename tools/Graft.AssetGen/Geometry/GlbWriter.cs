/*
 * Turns a NodeSpec tree into a GLB file. Write creates one model, Fill walks the tree and sets
 * transforms, WriteMesh makes one primitive for each material slot, and Vec3 packs vectors into
 * buffers. The materials dictionary lives for a single Write and is passed all the way down, so
 * nodes with the same material spec share one glTF material. Everything is created from the same
 * model, and the file is saved only after the whole tree is filled in.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Graft.AssetGen.Geometry;

/// <summary>
/// Writes node trees as glTF binary files through the plain glTF schema. The geometry is built in Loam's
/// left-handed frame; glTF wants right-handed with the asset's right toward -x, so x is mirrored, every triangle's
/// winding reversed (a mirror turns faces inside out) and v flipped (glTF's picture origin is the top left). The
/// game's reader undoes exactly this.
/// </summary>
internal static class GlbWriter
{
    public static void Write(string path, NodeSpec root)
    {
        var model = ModelRoot.CreateModel();
        model.Asset.Generator = "Graft.AssetGen";
        var scene = model.UseScene("Scene");
        var materials = new Dictionary<MaterialSpec, Material>();
        var node = scene.CreateNode(root.Name);
        Fill(model, node, root, materials);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        model.SaveGLB(path);
    }

    private static void Fill(ModelRoot model, Node node, NodeSpec spec, Dictionary<MaterialSpec, Material> materials)
    {
        // Mirroring x reverses the sense of turns about y and z but not about x, so those two
        // quaternion parts change sign. A quarter turn about y, (0, 0.707, 0, 0.707), becomes (0,
        // -0.707, 0, 0.707). Scale is not affected.
        var q = Loam.Angles.FromEuler(spec.Euler);
        node.LocalTransform = new AffineTransform(spec.Scale, new Quaternion(q.X, -q.Y, -q.Z, q.W), new Vector3(-spec.Position.X, spec.Position.Y, spec.Position.Z));
        if (spec.Geometry is { } part)
        {
            var name = spec.MeshName ?? spec.Name;
            node.Mesh = WriteMesh(model, name, spec, part, materials);
            // Detail meshes are attached to no node. Their only link is lodOf, which must be the
            // exact name of the base mesh, so the two have to change together. Numbering starts at
            // _LOD1, as the base is the full-detail level.
            for (var i = 0; i < spec.Lods.Count; i++)
            {
                var (lodPart, pixels) = spec.Lods[i];
                var lod = WriteMesh(model, $"{name}_LOD{i + 1}", spec, lodPart, materials);
                lod.Extras = new JsonObject { ["lodOf"] = name, ["lodPixels"] = pixels };
            }
        }
        foreach (var child in spec.Children) Fill(model, node.CreateNode(child.Name), child, materials);
    }

    private static Mesh WriteMesh(ModelRoot model, string name, NodeSpec spec, Part part, Dictionary<MaterialSpec, Material> materials)
    {
        var mesh = model.CreateMesh(name);
        // Slots has one entry for each triangle. Sorting the distinct values puts the primitives
        // in slot order, whatever order the triangles come in.
        var slots = part.Slots.Distinct().Order().ToList();
        foreach (var slot in slots)
        {
            // Each face owns its vertices, so a slot's faces own a disjoint set of vertices: write only those.
            var remap = new Dictionary<int, int>();
            // Lists the part's vertex numbers in order of first use, while remap gives each one's
            // place in that list.
            var order = new List<int>();
            var indices = new List<int>();
            for (var t = 0; t < part.Slots.Count; t++)
            {
                if (part.Slots[t] != slot) continue;
                // Taking the corners as 0, 2, 1 reverses the winding, which the mirrored x
                // requires.
                foreach (var k in (int[])[0, 2, 1])
                {
                    var v = part.Triangles[3 * t + k];
                    if (!remap.TryGetValue(v, out var nv)) { nv = order.Count; remap[v] = nv; order.Add(v); }
                    indices.Add(nv);
                }
            }
            // Keep the part's own vertex order: the game addresses tree vertices by index.
            var sorted = order.Order().ToList();
            // Renumbers the indices from order of first use to ascending order. Triangle (4, 5, 6)
            // is visited as 4, 6, 5 and gets indices 0, 1, 2; once the vertices are sorted to 4,
            // 5, 6, the same corners are 0, 2, 1.
            var rank = new Dictionary<int, int>();
            for (var i = 0; i < sorted.Count; i++) rank[sorted[i]] = i;
            for (var i = 0; i < indices.Count; i++) indices[i] = rank[order[indices[i]]];

            var prim = mesh.CreatePrimitive();
            var pos = sorted.Select(v => { var p = part.Positions[v]; return new Vector3(-p.X, p.Y, p.Z); }).ToArray();
            var nrm = sorted.Select(v => { var n = part.Normals[v]; return new Vector3(-n.X, n.Y, n.Z); }).ToArray();
            // glTF requires minimum and maximum on positions, so bounds are asked for here and not
            // for the normals.
            prim.SetVertexAccessor("POSITION", Vec3(model, pos, true));
            prim.SetVertexAccessor("NORMAL", Vec3(model, nrm, false));
            if (spec.TreeUv)
            {
                // The coordinates are projected from the part's own x, before mirroring: -0.35
                // gives 0, 0 gives 0.5 and 0.35 gives 1, with anything outside clamped. Height 0
                // maps to 1 and height 1 to 0, which is the flipped v.
                var uv = sorted.Select(v =>
                {
                    var p = part.Positions[v];
                    return new Vector2(Math.Clamp((p.X + 0.35f) / 0.7f, 0, 1), 1f - Math.Clamp(p.Y, 0, 1));
                }).ToArray();
                var bv = model.UseBufferView(MemoryMarshal.AsBytes(uv.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
                var acc = model.CreateAccessor("TEXCOORD_0");
                acc.SetVertexData(bv, 0, uv.Length, SharpGLTF.Memory.AttributeFormat.Float2);
                prim.SetVertexAccessor("TEXCOORD_0", acc);
            }
            // Indices are 16 bits wide. A slot with more vertices than that can address throws an
            // OverflowException here instead of wrapping round to wrong vertices.
            var idx = indices.Select(i => checked((ushort)i)).ToArray();
            var ibv = model.UseBufferView(MemoryMarshal.AsBytes(idx.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var iacc = model.CreateAccessor("indices");
            iacc.SetIndexData(ibv, 0, idx.Length, IndexEncodingType.UNSIGNED_SHORT);
            prim.SetIndexAccessor(iacc);
            // A slot beyond the spec's material list falls back to plain white.
            var ms = slot < spec.Materials.Length ? spec.Materials[slot] : new MaterialSpec("White", Vector4.One);
            prim.Material = UseMaterial(model, ms, materials);
        }
        return mesh;
    }

    private static Accessor Vec3(ModelRoot model, Vector3[] data, bool bounds)
    {
        // A Vector3 is three packed floats, so the array's bytes are already in the layout the
        // accessor describes, 12 bytes to a vertex.
        var bv = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var acc = model.CreateAccessor();
        acc.SetVertexData(bv, 0, data.Length, SharpGLTF.Memory.AttributeFormat.Float3);
        if (bounds) acc.UpdateBounds();
        return acc;
    }

    private static Material UseMaterial(ModelRoot model, MaterialSpec spec, Dictionary<MaterialSpec, Material> materials)
    {
        if (materials.TryGetValue(spec, out var m)) return m;
        m = model.CreateMaterial(spec.Name);
        if (spec.Unlit) m.InitializeUnlit();
        else m.InitializePBRMetallicRoughness();
        var baseColor = m.FindChannel("BaseColor")!.Value;
        // The channel refers to the material's own data, so setting its colour changes m although
        // the variable is local.
        baseColor.Color = spec.Color;
        if (!spec.Unlit)
        {
            var mr = m.FindChannel("MetallicRoughness")!.Value;
            // glTF takes a missing metallic factor as 1, fully metallic, so it is set to 0
            // explicitly. Unlit materials have no such channel and skip this.
            mr.SetFactor("MetallicFactor", 0f);
            mr.SetFactor("RoughnessFactor", 1f);
        }
        // In opaque mode the alpha in the colour is ignored, so only specs with Blend set can look
        // transparent.
        m.Alpha = spec.Blend ? AlphaMode.BLEND : AlphaMode.OPAQUE;
        materials[spec] = m;
        return m;
    }
}
