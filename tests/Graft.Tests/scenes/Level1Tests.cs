using System.Numerics;
using Bramble;
using Graft.Launch;
using Loam;
using Loam.Scenes;
using Loam.Rendering;
using Loam.Splines;
using Loam.UI;

namespace Graft.Tests.scenes;

/// <summary>The road of level 1 played headless from launch, over the shipped scenes and assets.</summary>
public sealed class Level1Tests
{
    private static readonly Vector2 Centre = new(540, 960);

    private static float Yaw(Transform t)
    {
        var y = t.LocalEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    [Fact]
    public void AFreshLaunchOpensLevelOneBehindTheLoadingScreenReadyToPlay()
    {
        using var g = new ShippedGame();
        Assert.Equal(1f, g.Cover.Alpha); // the launch shows the cover, not an empty boot scene
        Assert.True(g.RunUntilLevelShows());
        Assert.Equal(1, g.Level.BuildIndex);
        Assert.Equal("level1", g.Level.Name);

        // The boot scene's run-long objects survived the change; its bootstrap did not.
        Assert.NotNull(g.Engine.ProjectScene.FindFirst<SceneManager>());
        Assert.Null(g.Level.FindFirst<SceneBegin_C>(includeInactive: true));

        Assert.Equal([new Loam.Devices.AnalyticsReport("game_started", "1")], g.Reports);
        Assert.Equal(GameManager.StatusGame.beginScena, g.Game.statusGame);
        Assert.Equal(PL_Main.StatusPL.standStart, g.Player.statusPL);
        Assert.Equal(0f, g.Get<SplineFollower>().Speed);

        // HUD, the drag prompt over the start state, and the end screens waiting hidden.
        Assert.Equal("Level 1", g.Get<Text>("StateGame/HUD/Level").Value);
        Assert.Equal("100", g.Get<Text>("StateGame/HUD/Coins/Count").Value);
        var line = g.Get<UI_LineLevels>("StateGame/HUD/Line");
        Assert.Equal(["1", "2", "3", "4"], line.levelText.Select(t => t.Value));
        Assert.Equal(line.colorNow, line.cirkl[0].Color);
        Assert.Equal(1f, g.Get<CanvasGroup>("MovePrompt/StateMoveUI").Alpha);
        foreach (var screen in (string[])["WinScreen", "LostScreen", "SmileScreen"])
            Assert.Equal(0f, g.Get<CanvasGroup>(screen).Alpha);
        Assert.All(g.Get<SalutWin>().particleSystemS, ps => Assert.False(ps.SceneObject.ActiveSelf));

        // The target panel asks for the good tree (round) by its silhouette and panel template; level 1 has no
        // colour gates, balls or toppers, so no cell, swatch or topper picture shows.
        var level = g.Get<LevelManager>();
        Assert.Same(level.targetTreeS[1].spriteTree, g.Get<Image>("TargetPanel/Back/Silhouette").Sprite);
        Assert.Equal(1, g.Level.Find("TargetPanel/Back/Silhouette/Place")!.Transform.ChildCount);
        for (var i = 0; i < 9; i++) Assert.False(g.Level.Find($"TargetPanel/Cel{i}")!.ActiveSelf);
        Assert.False(g.Level.Find("TargetPanel/Ball")!.ActiveSelf);
        Assert.Equal(-1, level.Target_nListAllTop);
        Assert.Equal(16, level.countBonusWater); // ceiling(0.95 x 16)
    }

    [Fact]
    public void TheCameraRidesBehindAndAboveTheTreeLookingDown()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        var camera = Camera.Main!.Transform;
        var player = g.Player.Transform;
        Assert.True(Vector3.Distance(player.Position + new Vector3(0, 4.4f, -4.6f), camera.Position) < 1e-3f, $"camera at {camera.Position}");
        Assert.Equal(30f, camera.EulerAngles.X, 2);
        // The rider's feet are in the middle of the view, in its lower third: the road ahead fills the rest.
        var onScreen = Camera.Main.WorldToViewportPoint(player.Position);
        Assert.InRange(onScreen.X, 0.49f, 0.51f);
        Assert.InRange(onScreen.Y, 0.25f, 0.36f);

        g.Touch();
        g.Host.RunSeconds(4f);
        var gap = camera.Position - player.Position;
        Assert.InRange(gap.Z, -5.4f, -4.6f); // a little lag at riding speed, never ahead
        Assert.Equal(4.4f, gap.Y, 2);
        Assert.Equal(0f, gap.X, 2);
    }

    [Fact]
    public void TheRoadIsAboutEightyUnitsWithSixteenDropsTwoSawGatesAndSceneryOutsideTheRails()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        var start = g.Player.Transform.Position.Z;
        var finish = g.Level.Find("Finish Line")!.Transform.Position.Z;
        Assert.InRange(finish - start, 75f, 85f);
        var path = g.Get<SplinePath>("Track");
        Assert.True(path.Length - g.Get<SplineFollower>().Distance > finish - start + 5f, "the road goes on past the finish");

        var drops = g.Level.FindAll<Sub_waterDrop>();
        Assert.Equal(16, drops.Count);
        var gates = g.Level.FindAll<Sub_gate>().OrderBy(s => s.Transform.Position.Z).ToList();
        Assert.Equal(2, gates.Count); // the second makes the whole target tree possible
        var gate = gates[0];
        Assert.Empty(g.Level.FindAll<Sub_color>());
        Assert.Empty(g.Level.FindAll<Sub_toxic>());
        Assert.Empty(g.Level.FindAll<Sub_top>());
        var gateZ = gate.Transform.Position.Z;
        Assert.True(drops.Count(d => d.Transform.Position.Z < gateZ) >= 10, "enough drops before the saw for a tall half");
        Assert.All(drops, d =>
        {
            var p = d.Transform.Position;
            Assert.InRange(p.X, -0.8f, 0.8f); // reachable inside the corridor
            Assert.InRange(p.Z, start + 5f, finish - 5f);
        });

        // Scenery keeps out of the road and its rails, and stays low beside it.
        var track = g.Get<TrackMesh>("Track");
        var clear = track.Width / 2f + track.RailWidth;
        foreach (var r in g.Level.Find("Scenery")!.GetComponentsInChildren<MeshRenderer>())
        {
            Assert.True(r.TryGetWorldBounds(out var b));
            Assert.True(b.Min.X > clear || b.Max.X < -clear, $"{r.SceneObject.Path} reaches into the road ({b.Min.X:0.00} to {b.Max.X:0.00})");
            var side = MathF.Min(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X));
            Assert.True(b.Max.Y < 1f + side * 0.6f, $"{r.SceneObject.Path} stands {b.Max.Y:0.00} high only {side:0.00} from the road");
        }
    }

    [Fact]
    public void TheFirstTouchStartsTheRideAndHalfAScreenOfDragEndsAtTheCorridorWall()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        var follower = g.Get<SplineFollower>();
        var move = g.Get<PL_Move>();

        g.Touch();
        Assert.Equal(GameManager.StatusGame.Game, g.Game.statusGame);
        Assert.Equal(PL_Main.StatusPL.run, g.Player.statusPL);
        Assert.Equal(0f, g.Get<CanvasGroup>("MovePrompt/StateMoveUI").Alpha);
        g.Host.RunSeconds(0.4f);
        Assert.InRange(follower.Speed, 0.3f, 2.9f); // ramping
        g.Host.RunSeconds(0.7f);
        Assert.Equal(3f, follower.Speed); // 1 s after the touch
        Assert.Equal(3f, move.nowSpeed);

        var z = g.Player.Transform.Position.Z;
        g.Host.RunSeconds(1f);
        Assert.Equal(3f, g.Player.Transform.Position.Z - z, 1);

        var mesh = g.Player.pl_Mesh.Transform;
        var turn = g.Player.pl_MeshTurn.Transform;
        g.Host.Pointer.Press(Centre).MoveTo(Centre + new Vector2(540, 0), 10).Release();
        g.Host.Run(14);
        Assert.True(Yaw(turn) > 5f, $"leans into the right turn (yaw {Yaw(turn):0.0})");
        g.Host.RunSeconds(1.5f);
        Assert.Equal(1f, mesh.LocalPosition.X, 4); // the right wall; the rest of the drag is dropped
        Assert.Equal(0f, g.Player.pl_Control.offsideLeftRight);
        g.Host.RunSeconds(1.5f);
        Assert.Equal(0f, Yaw(turn), 1); // upright again once the steering is spent

        // Half a screen to the left from the right wall is about 1.4 units of travel (the touch service keeps the
        // first few pixels to tell a drag from a tap).
        g.Host.Pointer.Press(Centre).MoveTo(Centre - new Vector2(540, 0), 10).Release();
        g.Host.RunSeconds(2f);
        Assert.InRange(mesh.LocalPosition.X, -0.42f, -0.36f);
    }

    [Fact]
    public void AWinShowsThePanelsAndFireworksSavesTheNextLevelAndItsButtonPlaysOn()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        g.Touch();
        g.Host.RunSeconds(1f);

        g.Game.Win();
        g.Host.Run(1);
        Assert.Equal(1f, g.Get<CanvasGroup>("WinScreen").Alpha);
        Assert.Equal(1f, g.Get<CanvasGroup>("SmileScreen").Alpha);
        Assert.Equal(0f, g.Get<CanvasGroup>("LostScreen").Alpha);
        Assert.Equal("Level 1", g.Get<Text>("WinScreen/BG/LevelText").Value);
        Assert.Contains(g.Get<Text>("SmileScreen/Top/Word").Value, UI_stateSmile.TextWin);
        Assert.True(g.Level.Find("SmileScreen/Top/Stars")!.ActiveSelf);
        Assert.All(g.Get<SalutWin>().particleSystemS, ps => Assert.True(ps.IsPlaying));
        // The end screens lie over the target panel, which is no state's screen.
        var canvases = CanvasRegistry.For(g.Engine);
        var panel = g.Get<Canvas>("TargetPanel");
        foreach (var screen in (string[])["WinScreen", "SmileScreen", "ResultScreen/StateResult"])
            Assert.True(canvases.Compare(panel, g.Get<Canvas>(screen)) < 0, $"{screen} under the target panel");
        // The fireworks burst where the camera looks when the tree stops past the finish.
        var firework = g.Get<SalutWin>().particleSystemS[0].Transform.Position;
        Assert.InRange(firework.Z, g.Level.Find("Finish Line")!.Transform.Position.Z, g.Level.Find("Finish Line")!.Transform.Position.Z + 8f);
        Assert.Equal(PL_Main.StatusPL.win, g.Player.statusPL);
        Assert.Equal(2, g.Data.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(1f, g.Data.GetDataMain(DataMainPeremen.speed)); // level 1 does not speed up
        Assert.Equal(new Loam.Devices.AnalyticsReport("game_finished", "1", true, 10), g.Reports[^1]);

        // The win was saved: the next launch starts at level 2.
        using (var next = new ShippedGame(g.DataFolder))
            Assert.Equal(2, next.Data.GetDataMain(DataMainPeremen.nLevel));

        // Next level opens the boot scene again, which opens the saved level's scene without a second store.
        g.Host.RunSeconds(2.2f);
        Assert.Equal("NEXT LEVEL", g.Get<Text>("WinScreen/BG/Button/Label").Value);
        Assert.Equal("QUIT", g.Get<Text>("SmileScreen/Button/Label").Value);
        g.Tap(g.Get<RectTransform>("WinScreen/BG/Button"));
        Assert.True(g.RunUntilLevelShows());
        Assert.Single(g.Engine.ProjectScene.FindAll<DataMainManager>());
        Assert.Single(g.Engine.ProjectScene.FindAll<SceneManager>());
        Assert.Equal("Level 2", g.Get<Text>("StateGame/HUD/Level").Value);
        Assert.Equal(GameManager.StatusGame.beginScena, g.Game.statusGame);
        Assert.Equal(new Loam.Devices.AnalyticsReport("game_started", "2"), g.Reports[^1]);
    }

    [Fact]
    public void ALossShowsTheFailedPanelSlowsTheRideAndRetryPlaysTheLevelAgain()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        g.Touch();
        g.Host.RunSeconds(1f);

        g.Game.Lost();
        g.Host.Run(1);
        Assert.Equal(1f, g.Get<CanvasGroup>("LostScreen").Alpha);
        Assert.Equal(1f, g.Get<CanvasGroup>("SmileScreen").Alpha);
        Assert.Equal(0f, g.Get<CanvasGroup>("WinScreen").Alpha);
        Assert.Contains(g.Get<Text>("SmileScreen/Top/Word").Value, UI_stateSmile.TextLost);
        Assert.False(g.Level.Find("SmileScreen/Top/Stars")!.ActiveSelf);
        Assert.All(g.Get<SalutWin>().particleSystemS, ps => Assert.False(ps.IsPlaying));
        Assert.Equal(PL_Main.StatusPL.lost, g.Player.statusPL);
        Assert.Equal(1, g.Data.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(0.93f, (float)g.Data.GetDataMain(DataMainPeremen.speed)!, 5);
        Assert.Equal(new Loam.Devices.AnalyticsReport("game_finished", "1", false, 10), g.Reports[^1]);
        g.Host.RunSeconds(1.1f);
        Assert.Equal(0f, g.Get<SplineFollower>().Speed); // the tree stopped

        g.Host.RunSeconds(1.2f);
        Assert.True(g.Level.Find("LostScreen/BG/Button")!.ActiveSelf);
        Assert.Equal("TRY AGAIN", g.Get<Text>("LostScreen/BG/Button/Label").Value);
        g.Tap(g.Get<RectTransform>("SmileScreen/Button")); // the secondary action leaves the game
        Assert.True(g.Engine.Application.QuitRequested);
        g.Tap(g.Get<RectTransform>("LostScreen/BG/Button"));
        Assert.True(g.RunUntilLevelShows());
        Assert.Equal(1, g.Level.BuildIndex);
        Assert.Equal("Level 1", g.Get<Text>("StateGame/HUD/Level").Value);
        Assert.Equal(3f * 0.93f, g.Get<PL_Move>().maxSpeed, 4); // the slower ride of the retry
    }

    [Fact]
    public void ACarefulPlayerGrowsTheGoodTreeAndWins()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        Assert.True(g.Ride(Autoplay.CarefulPlayer), "the ride reached a verdict");
        Assert.Equal(GameManager.StatusGame.Win, g.Game.statusGame);
        Assert.Empty(g.Level.FindAll<Sub_waterDrop>().Where(d => d.IsActiveAndEnabled).Select(d => d.SceneObject.Name)); // every drop taken
        Assert.Equal(16, g.Player.pl_MeshTree.myCOUNT_BONUS_NOW);
        Assert.All(g.Get<SalutWin>().particleSystemS, ps => Assert.True(ps.IsPlaying));
        Assert.Equal(2, g.Data.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(1f, g.Get<CanvasGroup>("WinScreen").Alpha);

        // The finish view has come down to the tree: its crown fills the upper half, clear of the result bar.
        g.Host.RunSeconds(1f);
        var follow = g.Get<CameraFollow>();
        var gap = Camera.Main!.Transform.Position - g.Player.Transform.Position;
        Assert.True(Vector3.Distance(follow.finishOffset, gap) < 0.05f, $"camera gap {gap}");
        var crown = g.Player.pl_MeshTree.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.TryGetWorldBounds(out var b) ? b : (Bounds?)null).OfType<Bounds>().ToList();
        Assert.NotEmpty(crown);
        var top = Camera.Main.WorldToViewportPoint(new Vector3(g.Player.Transform.Position.X, crown.Max(b => b.Max.Y), crown[0].Center.Z));
        var bar = g.Get<RectTransform>("ResultScreen/StateResult/Panel");
        Span<Vector3> corners = stackalloc Vector3[4];
        bar.GetWorldCorners(corners);
        Assert.InRange(top.Y, corners[1].Y / g.Engine.Screen.Height, 1f);
        var fireworks = g.Get<SalutWin>().particleSystemS.Select(ps => Camera.Main.WorldToViewportPoint(ps.Transform.Position));
        Assert.All(fireworks, f => Assert.True(f.X is > 0f and < 1f && f.Y is > 0f and < 1f && f.Z > 0f, $"firework at {f}"));
    }

    [Fact]
    public void ANewPlayerWhoMissesAQuarterOfTheDropsStillWinsWithBothGoodHalves()
    {
        using var g = new ShippedGame(seed: 12);
        Assert.True(g.RunUntilLevelShows());
        // Four drops out of sixteen, one from each stretch of the road, are missed.
        foreach (var name in (string[])["Drop 2", "Drop 6", "Drop 12", "Drop 15"]) g.Level.Find(name)!.SetActive(false);
        Assert.True(g.Ride(Autoplay.CarefulPlayer), "the ride reached a verdict");
        var outcome = g.Outcome;
        Assert.Equal((12, 2), (outcome.Drops, outcome.GoodHalves));
        Assert.True(outcome.Won, outcome.ToString());
        Assert.Equal(0.75f, outcome.Score, 3);
    }

    [Fact]
    public void ACarelessPlayerLoses()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        Assert.True(g.Ride(Autoplay.CarelessPlayer), "the ride reached a verdict");
        Assert.Equal(GameManager.StatusGame.Lost, g.Game.statusGame);
        Assert.Equal(1, g.Data.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(1f, g.Get<CanvasGroup>("LostScreen").Alpha);
    }
}
