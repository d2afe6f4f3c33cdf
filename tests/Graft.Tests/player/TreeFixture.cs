using System.Numerics;
using Bramble;
using Loam.Rendering;

namespace Graft.Tests.player;

/// <summary>The level fixture with the shipped player tree, started and run to its first frame.</summary>
internal sealed class TreeFixture : IDisposable
{
    public TreeFixture(int countBonusWater = 10, Mesh? sapling = null, int seed = 7, Action<PL_MeshTree>? set = null)
    {
        Rand.Seed(seed);
        Game = new GameFixture(before: scene =>
        {
            var level = scene.FindFirst<LevelManager>(includeInactive: true)!;
            level.countBonusWater = countBonusWater;
            if (sapling is not null)
            {
                level.targetTreeS = (Table_TargetTree[])level.targetTreeS.Clone();
                level.targetTreeS[level.index_begin] = new Table_TargetTree { meshTree = sapling };
            }
            set?.Invoke(scene.FindFirst<PL_MeshTree>(includeInactive: true)!);
        });
        Game.Host.Run(1);
    }

    public GameFixture Game { get; }
    public PL_MeshTree Tree => Game.Get<PL_MeshTree>();
    public LevelManager Level => Game.Get<LevelManager>();
    public Tree Trunk => Tree.treeBegin;

    /// <summary>Seconds of play at the fixture's 60 frames per second.</summary>
    public void Run(float seconds) => Game.Host.RunSeconds(seconds);

    /// <summary>A mesh that welds into <paramref name="points"/> groups: each point is one collapsed triangle of three vertices.</summary>
    public static Mesh Points(int points)
    {
        var v = new Vector3[points * 3];
        var tris = new int[points * 3];
        for (var i = 0; i < points; i++)
        {
            var a = i * 0.61f;
            var p = new Vector3(0.3f * MathF.Cos(a), (i + 1f) / points, 0.3f * MathF.Sin(a));
            for (var k = 0; k < 3; k++)
            {
                v[3 * i + k] = p;
                tris[3 * i + k] = 3 * i + k;
            }
        }
        var m = new Mesh("points") { Vertices = v };
        m.SetTriangles(tris, 0);
        return m;
    }

    public void Dispose() => Game.Dispose();
}
