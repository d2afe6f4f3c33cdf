/*
 * Checks the life of floating texts: TextManager.Creat takes one from the pool, places it under a
 * parent and lets it rise, and it goes back to the pool when its time is up or when Del is called.
 * ListText holds the texts that are live, so the tests read it next to the pool counts. Most tests
 * use the small Texts fixture with a code-made template; the last one loads the shipped prefab and
 * checks the same path there.
 */
using System.Numerics;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.UI;

namespace Bramble.Tests.effects;

public class FloatingTextTests
{
    /// <summary>A scene with the text manager and its installer, pooling a small code-made text.</summary>
    private sealed class Texts
    {
        public readonly HeadlessHost Host = new(1f / 50f);
        public readonly TextManager Manager;
        public readonly Scene Scene = new("texts");

        /// <summary>
        /// The configuration, the template and the pool size are all set before SetActiveScene,
        /// because activation uses them; without a configuration it throws.
        /// </summary>
        public Texts(int poolSize = 2)
        {
            ProjectContext.Install(Host.Engine);
            var template = new SceneObject("Text").AddComponent<TextStd>();
            var label = new SceneObject("Label");
            label.Transform.SetParent(template.Transform, false);
            label.AddComponent<Text>().FontSize = 30;
            var services = Scene.CreateObject("Texts");
            Manager = services.AddComponent<TextManager>();
            Manager._textConfig = new TextConfig();
            var factory = services.AddComponent<TextFactory>();
            factory.poolSize = poolSize;
            factory.templateText = template;
            Host.Engine.SetActiveScene(Scene);
        }

        public IMemoryPool Pool => Manager.textFactory.Pool;
    }

    /// <summary>
    /// The expected share of the rise at a share t of the time: quick at first, slowing to a stop.
    /// Half the time gives 0.75 of the height and a quarter gives 0.4375.
    /// </summary>
    private static float OutQuad(float t) => 1 - (1 - t) * (1 - t);

    /// <summary>
    /// The parent is destroyed either before the text has moved at all or a second into its rise,
    /// so both a fresh and a running animation are covered.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATextWhoseParentIsDestroyedLeavesTheLiveSetAndThePool(bool midRise)
    {
        var t = new Texts(poolSize: 2);
        var gate = t.Scene.CreateObject("Gate").Transform;
        t.Manager.Creat(gate, new Vector3(0, 1, 0), "+1");
        var text = t.Manager.ListText.Single();
        if (midRise) t.Host.RunSeconds(1f);

        // The text is a child of the gate and is destroyed with it, so it cannot be returned for
        // reuse. The pool has to write it off, which takes its total from 2 to 1. The 5 s that
        // follow outlast the rise, so a late attempt to return it would show.
        Scene.Destroy(gate.SceneObject);
        t.Host.RunSeconds(5f);

        Assert.True(text.SceneObject.IsDestroyed);
        Assert.Empty(t.Manager.ListText);
        Assert.Equal((1, 0), (t.Pool.NumTotal, t.Pool.NumActive));
    }

    [Fact]
    public void TextsRiseIndependentlyWithAnOutQuadAndEachReturnsAfterItsTime()
    {
        var t = new Texts(poolSize: 2);
        var root = t.Scene.CreateObject("World").Transform;
        t.Manager.Creat(root, new Vector3(0, 1, 0), "+1");
        t.Host.RunSeconds(1f);
        t.Manager.Creat(root, new Vector3(2, 0, 5), "+2");
        t.Manager.Creat(root, new Vector3(-2, 3, 5), "+3");
        // The array is a snapshot: ListText shrinks as texts finish, and the finished ones are
        // still inspected below.
        var live = t.Manager.ListText.Cast<TextStd>().ToArray();
        Assert.Equal(3, live.Length);
        Assert.Equal((3, 3), (t.Pool.NumTotal, t.Pool.NumActive));
        Assert.Equal(["+1", "+2", "+3"], live.Select(x => x.tmp_Text.Value).Order());
        Assert.All(live, x => Assert.Same(root, x.Transform.Parent));

        t.Host.RunSeconds(1f); // the first text is half-way, the others a quarter of the way
        var first = live.Single(x => x.tmp_Text.Value == "+1");
        var third = live.Single(x => x.tmp_Text.Value == "+3");
        // With a height of 2, the first text should be at 1 + 2 * 0.75 = 2.5 and the third at 3 +
        // 2 * 0.4375 = 3.875.
        Assert.Equal(1 + 2 * OutQuad(0.5f), first.Transform.Position.Y, 0.03f);
        Assert.Equal(3 + 2 * OutQuad(0.25f), third.Transform.Position.Y, 0.03f);
        Assert.Equal(-2, third.Transform.Position.X, 1e-4f);

        // The first text is now 4.05 s old, past its four seconds, while the other two are at 3.05
        // s.
        t.Host.RunSeconds(2.05f); // the first is done, the others still rise
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Null(first.pool);
        Assert.Equal(2, t.Manager.ListText.Count);
        Assert.Equal(3f, first.Transform.Position.Y - 0f, 0.01f); // it reached its top before going back

        t.Host.RunSeconds(1f);
        Assert.Empty(t.Manager.ListText);
        Assert.Equal((3, 0), (t.Pool.NumTotal, t.Pool.NumActive));
        // Returned texts leave the caller's parent for the manager's own object, so destroying
        // that parent later would not take pooled texts with it.
        Assert.All(live, x => Assert.Same(t.Manager.Transform, x.Transform.Parent));
    }

    [Fact]
    public void TheRiseIsInTheParentsSpaceSoAMovingParentCarriesTheText()
    {
        var t = new Texts();
        var cart = t.Scene.CreateObject("Cart").Transform;
        cart.Position = new Vector3(0, 0, 10);
        // The position is given in world space: under a cart at Z = 10 it becomes the local point
        // (0, 1, 0).
        t.Manager.Creat(cart, new Vector3(0, 1, 10), "hi");
        var text = t.Manager.ListText.Single();
        t.Host.RunSeconds(2f);
        cart.Position = new Vector3(5, 4, 30);
        t.Host.RunSeconds(1f);
        // After three of four seconds the rise is 2 * 0.9375 = 1.875, so Y is 4 + 1 + 1.875 =
        // 6.875 on the moved cart.
        Assert.Equal(new Vector3(5, 4 + 1 + 2 * OutQuad(0.75f), 30), text.Transform.Position, new Near(0.03f));
        t.Host.RunSeconds(1.05f);
        Assert.False(text.SceneObject.ActiveSelf);
        Assert.Equal(3f, text.Transform.LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void AStoppedClockHoldsTextsLiveUntilTimeRunsAgain()
    {
        var t = new Texts();
        // A null parent is accepted, and the text then rises from the given world position.
        t.Manager.Creat(null!, Vector3.Zero, "wait");
        var text = t.Manager.ListText.Single();
        t.Host.RunSeconds(2f);
        var y = text.Transform.Position.Y;
        t.Host.Engine.Time.TimeScale = 0f;
        t.Host.RunSeconds(30f);
        Assert.Equal(y, text.Transform.Position.Y);
        Assert.Contains(text, t.Manager.ListText);
        t.Host.Engine.Time.TimeScale = 1f;
        // Scaled time adds up to 2 + 0 + 2.05 = 4.05 s, so the 30 s pause does not count towards
        // the text's life.
        t.Host.RunSeconds(2.05f);
        Assert.Empty(t.Manager.ListText);
    }

    [Fact]
    public void TheSizedFormSetsTheFontAndItsOwnHeightButKeepsTheConfiguredTime()
    {
        var t = new Texts();
        // Changing the configured time to one second shows which values the sized form overrides:
        // the text ends at 2 + 5 = 7, using the height passed in, but after the configured second.
        t.Manager._textConfig.TimeAmin = 1f;
        t.Manager.Creat(null!, new Vector3(0, 2, 0), "big", 90f, 5f);
        var text = (TextStd)t.Manager.ListText.Single();
        Assert.Equal(90f, text.tmp_Text.FontSize);
        t.Host.RunSeconds(1.05f);
        Assert.Equal(7f, text.Transform.Position.Y, 1e-3f);
        Assert.False(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DelTakesALiveTextBackOnceAndStopsItsRise()
    {
        // With one pooled text, the later Creat must reuse the one taken back by Del, so leftovers
        // of its first rise would become visible.
        var t = new Texts(poolSize: 1);
        t.Manager.Creat(null!, Vector3.Zero, "a");
        var text = t.Manager.ListText.Single();
        t.Host.RunSeconds(1f);
        t.Manager.Del(text);
        t.Manager.Del(text); // not live any more: nothing happens
        Assert.Equal(0, t.Pool.NumActive);
        var y = text.Transform.LocalPosition.Y;
        t.Host.RunSeconds(1f);
        Assert.Equal(y, text.Transform.LocalPosition.Y);

        // Reused, it rises from where it is put, with a turn left from earlier use undone.
        text.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        t.Host.Engine.Time.TimeScale = 1f;
        t.Manager.Creat(null!, new Vector3(0, 10, 0), "b");
        Assert.Same(text, t.Manager.ListText.Single());
        Assert.Equal(Quaternion.Identity, text.Transform.LocalRotation);
        t.Host.RunSeconds(4.05f);
        // The second rise is measured from its new place, 10 + 2 = 12, and not from where the
        // first one was stopped.
        Assert.Equal(12f, text.Transform.Position.Y, 1e-3f);
        Assert.Empty(t.Manager.ListText);
    }

    [Fact]
    public void AManagerWithoutConfigurationFailsNamingTheField()
    {
        var host = new HeadlessHost();
        ProjectContext.Install(host.Engine);
        var scene = new Scene("texts");
        var template = new SceneObject("Text").AddComponent<TextStd>();
        var o = scene.CreateObject("Texts");
        o.AddComponent<TextManager>();
        o.AddComponent<TextFactory>().templateText = template;
        var e = Assert.ThrowsAny<Exception>(() => host.Engine.SetActiveScene(scene));
        // The whole exception text is searched, which includes inner exceptions, so the check
        // holds even if the engine wraps the error.
        Assert.Contains("_textConfig", e.ToString());
    }

    [Fact]
    public void TheShippedModuleShowsALabelOnAWorldCanvas()
    {
        // The standard assets are registered before the host and the scene reader use the
        // database, since the prefab is read through it.
        var assets = new AssetDatabase(ShippedAssets.Folder());
        StandardAssets.Register(assets);
        var host = new HeadlessHost(1f / 50f, assets: assets);
        ProjectContext.Install(host.Engine);
        var scene = SceneReader.ReadScene("objects:\n  - instance: prefabs/toolkit/texts/floating_texts.yaml\n", "scenes/texts_test.yaml", assets);
        host.Engine.Scenes.Activate(scene);
        var manager = scene.FindFirst<TextManager>()!;
        Assert.Equal((2f, 4f), (manager.textConfig.HightAnim, manager.textConfig.TimeAmin));
        Assert.Equal(100, manager.textFactory.Pool.NumTotal);

        manager.Creat(null!, new Vector3(0, 1, 3), "+5 <sprite=4>");
        var text = (TextStd)manager.ListText.Single();
        Assert.Equal("+5 <sprite=4>", text.tmp_Text.Value);
        Assert.NotNull(text.tmp_Text.SpriteSheet);
        Assert.Equal(RenderMode.WorldSpace, text.GetComponent<Canvas>()!.RenderMode);
        host.RunSeconds(4.05f);
        // The shipped settings raise the text by 2 within four seconds, from 1 to 3.
        Assert.Equal(3f, text.Transform.Position.Y, 1e-3f);
        Assert.Equal(0, manager.textFactory.Pool.NumActive);
    }
}
