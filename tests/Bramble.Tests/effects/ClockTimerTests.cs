/*
 * Plays the countdown dials frame by frame and checks what they show. The constructor loads a
 * small scene with a camera and the dial prefab and runs its first frame; Show then borrows a dial
 * from the manager's pool, and the tests advance the host's clock and read the dial's parts. A
 * dial runs a green filling phase, then a red phase with one of three symbols, then hides its
 * parts, but it stays lent out until Hide_ClockTimer returns it. Both phases can start part-way: a
 * start fraction p of a length d leaves (1 - p) * d seconds.
 */
using System.Numerics;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.UI;

namespace Bramble.Tests.effects;

/// <summary>The shipped countdown dials (prefabs/toolkit/clocks/clock_timers.yaml) on a half-size screen.</summary>
[Collection("shared random generator")]
public sealed class ClockTimerTests
{
    private const string Level = """
        objects:
          - name: Camera
            tag: MainCamera
            components: [{ type: Camera }]
          - instance: prefabs/toolkit/clocks/clock_timers.yaml
        """;

    private readonly HeadlessHost _host;
    private readonly Scene _scene;

    public ClockTimerTests()
    {
        var assets = new AssetDatabase(ShippedAssets.Folder());
        StandardAssets.Register(assets);
        // A frame lasts 0.02 seconds, so the times in the tests stay slightly off each phase
        // change instead of landing on it.
        _host = new HeadlessHost(1f / 50f, 540, 960, assets: assets);
        ProjectContext.Install(_host.Engine);
        _scene = SceneReader.ReadScene(Level, "scenes/clocks_test.yaml", assets, _host.Engine.Layers);
        _host.Engine.SetActiveScene(_scene);
        // The tests rely on this first frame: the manager has its canvas and a filled pool after
        // it.
        _host.Step();
    }

    private ClockTimerManager Manager => _scene.FindFirst<ClockTimerManager>()!;
    private MemoryPool<ClockTimer> Pool => Manager.clockTimerFactory.Pool;

    /// <summary>
    /// The first pair is the green phase's start fraction and full length, the second pair the red
    /// phase's; nSprit is the index into krugRedS.
    /// </summary>
    private ClockTimer Show(float procent1, float dur1, float procent2, float dur2, int nSprit) =>
        (ClockTimer)Manager.Show_ClockTimer(new Vector3(0, 0, 10), procent1, dur1, procent2, dur2, nSprit);

    /// <summary>
    /// Order: green ring, its filling band, then red symbols 0, 1 and 2.
    /// </summary>
    private static (bool green, bool fill, bool r0, bool r1, bool r2) Parts(ClockTimer c) =>
        (c.krugGreen.ActiveSelf, c.krugGreenPolosa.ActiveSelf, c.krugRedS[0].ActiveSelf, c.krugRedS[1].ActiveSelf, c.krugRedS[2].ActiveSelf);

    [Fact]
    public void TheDialSitsOverTheWorldPointInCanvasUnitsOnTheFirstFramesCanvas()
    {
        var m = Manager;
        Assert.Same(_scene.Find("ClockTimers")!.GetComponent<Canvas>(), m.myCanvas);
        Assert.Equal((ClockTimerFactory.poolSize, 0), (Pool.NumTotal, Pool.NumActive));
        var clock = Show(0, 1, 1, 1, 0);
        // The point lies in the middle of the view, pixel (270, 480) of the 540 by 960 screen. The
        // canvas counts two units to a pixel, hence (540, 960).
        Assert.Equal(new Vector2(540, 960), clock.myRectTransform.AnchoredPosition, new Near(0.5f));
        Assert.Same(Pool, clock.pool);
    }

    [Fact]
    public void AQuarterFullRingFillsInSixOfEightSecondsThenTheRedSymbolShakesThenAllHides()
    {
        // Green lasts (1 - 0.25) * 8 = 6 seconds and red (1 - 0.5) * 4 = 2 seconds. After 3
        // seconds the ring stands at 0.25 + 3 / 8 = 0.625.
        var clock = Show(0.25f, 8f, 0.5f, 4f, 2);
        Assert.Equal((true, true, false, false, false), Parts(clock));
        Assert.Equal(0.25f, clock.krugGreenPolosa_Image.FillAmount);
        _host.RunSeconds(3f);
        Assert.Equal(0.625f, clock.krugGreenPolosa_Image.FillAmount, 0.01f);
        _host.RunSeconds(2.95f);
        Assert.Equal((true, true, false, false, false), Parts(clock));

        _host.RunSeconds(0.1f); // red for half of four seconds
        Assert.Equal((false, false, false, false, true), Parts(clock));
        // Forty frames cover 0.8 seconds of the shake. Many different sizes show that it moves,
        // and the range allows 0.01 of slack around 0.8 to 1.2.
        var sizes = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            _host.Step();
            sizes.Add(clock.krugRedS[2].Transform.LocalScale.X);
        }
        Assert.True(sizes.Count > 5);
        Assert.All(sizes, s => Assert.InRange(s, 0.79f, 1.21f));

        // This brings the total to 8.05 seconds, just past the end of both phases; the symbol's
        // size must be back at one for its next use.
        _host.RunSeconds(1.2f);
        Assert.Equal((false, false, false, false, false), Parts(clock));
        Assert.Equal(Vector3.One, clock.krugRedS[2].Transform.LocalScale);
        _host.RunSeconds(10f);
        Assert.True(clock.SceneObject.ActiveSelf); // finished but still lent out
        Assert.Equal(1, Pool.NumActive);
    }

    /// <summary>
    /// A half turn takes 0.3 seconds, so fifty take 15. The red phase by its own numbers would last
    /// (1 - 0.9) * 100 = 10 seconds, yet the symbol is still there at 14.75, so the spin count
    /// decides the end.
    /// </summary>
    [Fact]
    public void SymbolZeroSpinsHalfTurnsFromItsStartFiftyTimes()
    {
        var clock = Show(1f, 5f, 0.9f, 100f, 0);
        var spin = clock.krugRedS[0].Transform;
        _host.RunSeconds(0.15f);
        Assert.True(spin.SceneObject.ActiveSelf);
        // A frame turns the symbol by 12 degrees and 0.15 seconds is seven and a half frames, so
        // the angle may be about 6 degrees off.
        Assert.Equal(90f, spin.LocalEulerAngles.Z, 7f);
        _host.RunSeconds(0.3f); // half-way through the second half turn, which starts over from 0
        Assert.Equal(90f, spin.LocalEulerAngles.Z, 7f);
        _host.RunSeconds(14.3f);
        Assert.True(spin.SceneObject.ActiveSelf);
        _host.RunSeconds(0.3f);
        Assert.False(spin.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFullGreenPhaseIsLeftOutAndTheRedPartsAreNotHiddenFirst()
    {
        var clock = Show(0.5f, 1f, 1f, 1f, 0);
        _host.RunSeconds(1f); // finished: all hidden
        // Switched on by hand to show that a red phase touches only its own symbol: number 2 stays
        // on when number 1 appears and after it goes.
        clock.krugRedS[2].SetActive(true);
        clock.Show_ClockTimer(Vector2.Zero, 1f, 3f, 0f, 2f, 1);
        _host.Step();
        Assert.Equal((false, false, false, true, true), Parts(clock));
        _host.RunSeconds(2.05f); // a red phase begun at 0 lasts its whole length
        Assert.Equal((false, false, false, false, true), Parts(clock));
    }

    [Fact]
    public void AFullRedPhaseIsLeftOutButTheFinalStepStillHidesTheGreenPartsAndTheSymbol()
    {
        // Green runs its full 2 seconds; a red start fraction of 1 or more skips red. The symbol
        // is switched on and enlarged by hand, so only the final step can hide it and reset its
        // size.
        var clock = Show(0f, 2f, 1.5f, 2f, 1);
        clock.krugRedS[1].SetActive(true);
        clock.krugRedS[1].Transform.LocalScale = new Vector3(3);
        _host.RunSeconds(1.98f);
        Assert.True(clock.krugGreenPolosa_Image.FillAmount < 1f);
        Assert.True(clock.krugGreen.ActiveSelf);
        _host.RunSeconds(0.06f);
        Assert.Equal((false, false, false, false, false), Parts(clock));
        Assert.Equal(Vector3.One, clock.krugRedS[1].Transform.LocalScale);
    }

    [Fact]
    public void ShowingARunningDialAgainRestartsItAndHidingGivesItBack()
    {
        var clock = Show(0f, 4f, 0f, 4f, 1);
        _host.RunSeconds(3f);
        clock.Show_ClockTimer(new Vector2(10, 20), 0f, 4f, 0f, 4f, 1);
        Assert.Equal(0f, clock.krugGreenPolosa_Image.FillAmount);
        // Two seconds into the new 4-second phase gives 0.5. Had the first run carried on, its
        // green phase would have ended by now.
        _host.RunSeconds(2f);
        Assert.Equal(0.5f, clock.krugGreenPolosa_Image.FillAmount, 0.02f);

        clock.Hide_ClockTimer();
        Assert.False(clock.mySequence.IsActive);
        Assert.Null(clock.pool);
        Assert.Equal(0, Pool.NumActive);
        Assert.False(clock.SceneObject.ActiveSelf);
        // Green was only half done, so a sequence still running would raise this value during the
        // next 3 seconds.
        var fill = clock.krugGreenPolosa_Image.FillAmount;
        _host.RunSeconds(3f);
        Assert.Equal(fill, clock.krugGreenPolosa_Image.FillAmount);
        Assert.Same(clock, Show(0, 1, 1, 1, 0));
    }

    [Fact]
    public void ARedPhaseWithoutThatSymbolFailsBeforeAnythingChanges()
    {
        var clock = Show(0.5f, 2f, 1f, 1f, 0);
        // The symbols are numbered 0 to 2, so 3 is refused. The unchanged position and the running
        // sequence show that the check comes before the dial is moved or restarted.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => clock.Show_ClockTimer(new Vector2(5, 5), 0f, 1f, 0f, 1f, 3));
        Assert.Contains("3 red symbols", e.Message);
        Assert.Equal(new Vector2(540, 960), clock.myRectTransform.AnchoredPosition, new Near(0.5f));
        Assert.True(clock.mySequence.IsActive);
    }
}
