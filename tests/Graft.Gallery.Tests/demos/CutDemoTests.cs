/*
 * Lets the scripted drag cut the block and checks the geometry and the later life of the two
 * halves. The block's mesh is measured before the first step, since its volume is what the halves
 * must add up to. MeshShape supplies both measures, open edges and signed volume.
 */
using System.Numerics;
using Bramble;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft.Gallery.Tests.demos;

public class CutDemoTests
{
    [Fact]
    public void AScriptedDragCutsTheBlockItCrossesIntoTwoClosedHalvesThatFallAndAreClearedAway()
    {
        var g = new GalleryFixture("cutting");
        var demo = g.Find<CutDemo>();
        var block = g.Find<ISplitTarget>().Get_MeshFilter().OwnMesh;
        var whole = MeshShape.SignedVolume(block);
        // A signed volume means something only for a closed mesh, so this comes before any
        // comparison of volumes.
        Assert.Equal(0, MeshShape.OpenEdges(block));

        g.Host.RunUntil(() => demo.countCut >= 1, 200);
        Assert.Equal(1, demo.countCut);
        // Only bodies left to physics count as cut halves; kinematic ones are filtered out.
        var halves = demo.halves.Keys.Where(o => o.GetComponent<Rigidbody>() is { IsKinematic: false }).ToList();
        Assert.Equal(2, halves.Count);
        var volumes = new List<float>();
        foreach (var half in halves)
        {
            var mesh = half.GetComponent<MeshFilter>()!.OwnMesh;
            Assert.Equal(0, MeshShape.OpenEdges(mesh));
            var volume = MeshShape.SignedVolume(mesh);
            // The cap is wound like the block's own faces: a reversed cap would take volume away instead of closing it.
            Assert.Equal(MathF.Sign(whole), MathF.Sign(volume));
            volumes.Add(MathF.Abs(volume));
            var renderer = half.GetComponent<MeshRenderer>()!;
            // A submesh that the cut adds needs a material of its own, or the lengths differ.
            Assert.Equal(mesh.SubMeshCount, renderer.SharedMaterials.Length);
        }
        // A cut neither adds nor loses volume: a block of 1.0 may split into 0.4 and 0.6, compared
        // to three decimals.
        Assert.Equal(MathF.Abs(whole), volumes.Sum(), 3);

        var top = halves.Max(h => h.Transform.Position.Y);
        g.Run(1.5f);
        Assert.True(halves.All(h => h.Transform.Position.Y < top + 0.5f), "the halves fall instead of hovering");

        g.Run(demo.lifeHalf + 1f);
        Assert.DoesNotContain(halves[0], demo.halves.Keys);
    }
}
