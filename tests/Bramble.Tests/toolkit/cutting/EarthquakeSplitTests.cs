/*
 * Exercises the two mesh operations of SplitManager_Earthquake3d on a flat 5 by 5 vertex grid:
 * NewMesh, which copies a column of triangles into a patch object, and NewMesh_Anim, which raises
 * a bulge and lets it sink over time. A fresh Level supplies scene, manager, ground and patch to a
 * test, which calls the manager and then advances the host so the animation can run. Ground filter
 * and collider start on one shared mesh, so the tests also check that this mesh keeps its vertices
 * while the ground object changes.
 */
using System.Numerics;
using Loam.Animation;
using Loam.Hosting;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble.Tests.toolkit.cutting;

public class EarthquakeSplitTests
{
    private sealed class Level
    {
        /// <summary>
        /// The fixed step is 0.02 s, so the times passed to RunSeconds translate into frames: 0.1 s
        /// is five steps.
        /// </summary>
        public readonly HeadlessHost Host = new(1f / 50f);
        public readonly SplitManager_Earthquake3d Manager;
        public SceneObject Ground;
        public SceneObject Patch;
        public readonly Mesh Shared = TestMeshes.Grid(4);

        public Level()
        {
            ProjectContext.Install(Host.Engine);
            var scene = new Scene("quake");
            Manager = scene.CreateObject("Services").AddComponent<SplitManager_Earthquake3d>();
            Ground = scene.CreateObject("Ground");
            Ground.AddComponent<MeshFilter>().Mesh = Shared;
            Ground.AddComponent<MeshCollider>().SharedMesh = Shared;
            Patch = scene.CreateObject("Patch");
            Patch.AddComponent<MeshFilter>();
            Patch.AddComponent<MeshCollider>();
            Host.Engine.SetActiveScene(scene);
            Host.Step();
        }

        /// <summary>
        /// Looked up again on every read, because an animation can put a different mesh in the
        /// filter; a cached array could belong to the old one.
        /// </summary>
        public Vector3[] GroundVertices => Ground.GetComponent<MeshFilter>()!.Mesh!.Vertices;

        /// <summary>Height of the grid vertex at column <paramref name="i"/>, row <paramref name="k"/>.</summary>
        public float Height(int i, int k) => GroundVertices[k * 5 + i].Y;
    }

    [Fact]
    public void APatchCopiesTheTrianglesStrictlyInsideTheColumnAndLeavesTheGround()
    {
        var level = new Level();
        level.Manager.NewMesh(level.Ground, ref level.Patch, new Vector3(2, -50, 2), 1.5f);

        var patch = level.Patch.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(9, patch.VertexCount);
        Assert.Equal(8 * 3, patch.Triangles.Length);
        Assert.All(patch.Vertices, v => Assert.True(v.X is >= 1 and <= 3 && v.Z is >= 1 and <= 3));
        Assert.Same(patch, level.Patch.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Equal(25, level.GroundVertices.Length);
        Assert.Equal(TestMeshes.Grid(4).Vertices, level.Shared.Vertices);
    }

    [Fact]
    public void TheBulgeRisesInATenthOfItsTimeFollowsTheCurveAndSettles()
    {
        var level = new Level();
        // Height 2 over 1 s, so the peak falls at 0.1 s. A vertex at distance d gets height times
        // the curve at 1 - d / width: one cell from the centre that is 2 * (1 - 1 / 1.5), about
        // 0.667.
        level.Manager.NewMesh_Anim(ref level.Ground, new Vector3(2, 0, 2), 1.5f, 2f, 1f, Curve.Linear(0, 0, 1, 1));
        var collider = level.Ground.GetComponent<MeshCollider>()!;

        level.Host.RunSeconds(0.1f);
        Assert.Equal(2f, level.Height(2, 2), 3);
        Assert.Equal(2f * (1f - 1f / 1.5f), level.Height(3, 2), 3);
        Assert.Equal(0f, level.Height(4, 2));                        // at 2, beyond the width
        Assert.Equal(0f, level.Height(0, 0));
        Assert.Same(level.GroundVertices, collider.SharedMesh!.Vertices);
        // The bounds are checked apart from the vertices, since moving vertices alone would not
        // prove that the collider took in the new shape.
        Assert.Equal(2f, collider.Bounds.Max.Y, 3);
        Assert.NotSame(level.Shared, collider.SharedMesh);
        Assert.Equal(TestMeshes.Grid(4).Vertices, level.Shared.Vertices);

        // This brings the total to 1.05 s, just past the full duration, so the grid must be flat
        // again.
        level.Host.RunSeconds(0.95f);
        Assert.All(level.GroundVertices, v => Assert.Equal(0f, v.Y, 5));
        Assert.Equal(0f, collider.Bounds.Max.Y, 5);
    }

    [Fact]
    public void TheCurveRunsFromTheRimToTheCentre()
    {
        var level = new Level();
        // A duration of 10 s puts the peak at 1 s. The curve starts at 0.25 rather than 0, which
        // makes vertices at or beyond the width visible: they are lifted by the curve's start
        // value instead of being skipped.
        level.Manager.NewMesh_Anim(ref level.Ground, new Vector3(2, 0, 2), 1f, 1f, 10f, Curve.Linear(0, 0.25f, 1, 1));
        level.Host.RunSeconds(1f);
        Assert.Equal(1f, level.Height(2, 2), 3);      // d = 0: the curve at 1
        Assert.Equal(0.25f, level.Height(3, 2), 3);   // d = width: the curve at 0
        Assert.Equal(0.25f, level.Height(0, 0), 3);   // farther still: the curve at 0
    }

    [Fact]
    public void ASecondBulgeFreezesTheFirstAndReturnsToThatShape()
    {
        var level = new Level();
        // The rise takes 0.2 s here, so stopping at 0.1 s catches the first bulge on its way up.
        level.Manager.NewMesh_Anim(ref level.Ground, new Vector3(0, 0, 0), 1.5f, 4f, 2f, Curve.Linear(0, 0, 1, 1));
        level.Host.RunSeconds(0.1f);
        // Cloned because the mesh hands out its own array, and the snapshot must not follow later
        // changes.
        var frozen = (Vector3[])level.GroundVertices.Clone();
        Assert.True(frozen[0].Y > 0.5f);

        level.Manager.NewMesh_Anim(ref level.Ground, new Vector3(4, 0, 4), 1.5f, 1f, 0.5f, Curve.Linear(0, 0, 1, 1));
        level.Host.RunSeconds(0.05f);
        Assert.Equal(frozen[0].Y, level.Height(0, 0), 5);
        Assert.True(level.Height(4, 4) > 0.5f);

        // Long enough for both durations to run out. The ground must come back to the frozen first
        // bulge, not to the flat grid, so the second animation takes the shape it found as its
        // rest shape.
        level.Host.RunSeconds(2f);
        Assert.Equal(frozen, level.GroundVertices);
    }
}
