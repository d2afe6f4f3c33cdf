using System.Numerics;
using Loam.Rendering;

namespace Graft.Tests.scenes;

/// <summary>
/// Engines on threads of their own loading the same level (as the balance report runs them) share only what reading
/// the files made of them: each level's meshes, materials and pictures are its own to change.
/// </summary>
public class SharedLoadingTests
{
    [Fact]
    public void TwoEnginesOnTwoThreadsLoadingOneLevelGetObjectsOfTheirOwn()
    {
        var games = new ShippedGame[2];
        var shown = new bool[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            games[i] = new ShippedGame(seed: 5, level: 3);
            shown[i] = games[i].RunUntilLevelShows();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        try
        {
            Assert.All(shown, Assert.True);
            var (a, b) = (Renderers(games[0]), Renderers(games[1]));
            Assert.Equal(a.Keys.Order(), b.Keys.Order());
            Assert.NotEmpty(a);
            foreach (var (path, ra) in a)
            {
                var rb = b[path];
                Assert.NotSame(ra.GetComponent<MeshFilter>()!.Mesh, rb.GetComponent<MeshFilter>()!.Mesh);
                Assert.DoesNotContain(ra.SharedMaterials, m => rb.SharedMaterials.Contains(m));
            }

            // Repaint and reshape every model of one level: the other's stay as they were.
            var before = b.ToDictionary(e => e.Key, e => (e.Value.SharedMaterials[0].Color, e.Value.GetComponent<MeshFilter>()!.Mesh!.Vertices[0]));
            foreach (var ra in a.Values)
            {
                ra.SharedMaterials[0].Color = new Color(0.5f, 0.25f, 0.125f);
                ra.GetComponent<MeshFilter>()!.Mesh!.Vertices[0] = new Vector3(123, 45, 6);
            }
            foreach (var (path, rb) in b)
                Assert.Equal(before[path], (rb.SharedMaterials[0].Color, rb.GetComponent<MeshFilter>()!.Mesh!.Vertices[0]));
        }
        finally
        {
            foreach (var g in games) g?.Dispose();
        }
    }

    // The level's renderers with a mesh and a material (models, the road, the tree...), by object path.
    private static Dictionary<string, MeshRenderer> Renderers(ShippedGame game) =>
        game.Level.FindAll<MeshRenderer>(includeInactive: true)
            .Where(r => r.GetComponent<MeshFilter>()?.Mesh is { VertexCount: > 0 } && r.SharedMaterials.Length > 0)
            .GroupBy(r => r.SceneObject.Path).Where(g => g.Count() == 1)
            .ToDictionary(g => g.Key, g => g.Single());
}
