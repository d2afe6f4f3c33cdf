/*
 * Checks that a MeshRenderer's Material and Materials hand out copies belonging to that renderer,
 * while SharedMaterials shows the list in use without copying. The theory gives one renderer its
 * list in four ways, recolours and swaps entries through it, and then looks for leaks into the
 * assets, the caller's array and a second renderer. The fact covers the opposite risk, copying
 * what the renderer already owns.
 */
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tests.Rendering;

public class MeshRendererTests
{
    private static readonly Color Red = new(1, 0, 0, 1);

    public static TheoryData<string> WaysToGiveTheList => new()
    {
        "Materials = assets", "Material = asset", "SharedMaterials = assets", "Materials = another renderer's list",
    };

    [Theory]
    [MemberData(nameof(WaysToGiveTheList))]
    public void RecolouringOneRendererChangesNeitherTheAssetNorAnotherRenderer(string given)
    {
        var asset = new Material("asset");
        var second = new Material("second");
        var scene = new Scene("m");
        var r = scene.CreateObject("a").AddComponent<MeshRenderer>();
        var other = scene.CreateObject("b").AddComponent<MeshRenderer>();
        Material[] assets = [asset, second];
        other.SharedMaterials = assets;
        switch (given)
        {
            case "Materials = assets": r.Materials = assets; break;
            case "Material = asset": r.Material = asset; break;
            case "SharedMaterials = assets": r.SharedMaterials = assets; break;
            // Touching Materials gives the other renderer its own copies first. Handing that list
            // over must copy again, or both renderers would share those objects.
            default: other.Materials[1].Color = Red; r.Materials = other.Materials; break;
        }
        // Red in the case that takes over the other renderer's list and white in the rest, so it
        // is noted here rather than assumed.
        var before = other.SharedMaterials[^1].Color;

        r.Material!.Color = Red;
        r.Materials[^1].Color = Red;
        // Setting a single Material leaves a list of one, with no second slot to swap.
        if (r.Materials.Length > 1) r.Materials[1] = new Material("swapped");

        Assert.Equal(Color.White, asset.Color);
        Assert.Equal(Color.White, second.Color);
        Assert.Same(asset, assets[0]);
        Assert.Same(second, assets[1]);
        Assert.Equal(Color.White, other.SharedMaterials[0].Color);
        Assert.Equal(before, other.SharedMaterials[^1].Color);
        Assert.Equal(Red, r.SharedMaterials[0].Color); // what is drawn is the renderer's own copy
        Assert.Same(r.Material, r.Materials[0]); // copied once, then kept
    }

    [Fact]
    public void OwnCopiesAreKeptWhenTheListIsGivenBack()
    {
        var scene = new Scene("m");
        var r = scene.CreateObject("a").AddComponent<MeshRenderer>();
        r.SharedMaterials = [new Material("asset")];
        var own = r.Materials;
        // These copies already belong to this renderer, so they are kept as they are; copying
        // again would cut off the references the caller holds.
        r.Materials = own;
        Assert.Same(own[0], r.Material);
    }
}
