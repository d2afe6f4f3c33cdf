/*
 * Checks three tap prompts from one scene: a plain one with a shown flag, a left and right pair of
 * markers, and an indexed set. In the last two a tap brings its marker up two updates later, and a
 * timer in seconds then turns it off. The tests step the host one frame at a time and record
 * visibility after each, so the expected lists and counts are in updates of 1/60 s.
 */
using Bramble;

namespace Graft.Tests.tutorial;

public class TapPromptTests : IDisposable
{
    private readonly GameFixture _f = new("scenes/prompts.yaml");

    public TapPromptTests() => _f.Host.Run(1);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// ActiveSelf is the marker's own switch whatever its parents' state, so a marker can count as
    /// shown under a hidden overlay.
    /// </summary>
    private bool Shown(string path) => _f.Scene.Find(path)!.ActiveSelf;

    /// <summary>The marker's visibility after each of the next frames.</summary>
    private List<bool> Frames(string path, int count)
    {
        var list = new List<bool>();
        for (var i = 0; i < count; i++)
        {
            _f.Host.Step();
            list.Add(Shown(path));
        }
        return list;
    }

    [Fact]
    public void ShowAndHideAreGuardedByTheShownFlag()
    {
        var tap = _f.Get<TapUIManager>();
        var overlay = _f.Get<SceneState>("StateGame/Tap/Overlay");
        tap.HideTap();
        Assert.False(tap.isShow);
        tap.ShowTap();
        tap.ShowTap();
        Assert.True(overlay.IsVisible);
        _f.Host.Step();
        Assert.Same(overlay, _f.States.CurrentState);
        tap.HideTap();
        Assert.False(overlay.IsVisible);
        _f.Host.Step();
        Assert.Same(_f.Get<SceneState>("StateGame"), _f.States.CurrentState); // pushed once, so one pop leaves no copy
    }

    [Fact]
    public void ATappedMarkerComesBackTwoUpdatesLaterForFourTenthsOfASecond()
    {
        var one = _f.Get<OneTapUIManager>();
        Assert.False(Shown("StateGame/OneTap/Overlay/TapL"));
        Assert.False(Shown("StateGame/OneTap/Overlay/TapR"));

        one.Tab_L(); // while the prompt is hidden: the markers count anyway
        Assert.Equal([false, true], Frames("StateGame/OneTap/Overlay/TapL", 2));
        // In the update that brings the marker back the timer still holds its full value; the
        // first deduction comes one update later.
        Assert.Equal(OneTapUIManager.Hide_acrossSec, one.isNeedHide_L_acrossSec);
        // 0.4 s at 1/60 s per update: gone on the 24th update after it came back.
        var after = Frames("StateGame/OneTap/Overlay/TapL", 25);
        Assert.Equal(23, after.TakeWhile(v => v).Count());
        Assert.False(Shown("StateGame/OneTap/Overlay/TapR"));
    }

    [Fact]
    public void TwoTapsInOneUpdateShowTheMarkerOnceAfterTheSecond()
    {
        var one = _f.Get<OneTapUIManager>();
        one.Tab_R();
        _f.Host.Step();
        one.Tab_R();
        one.Tab_R();
        // The first tap has already used one of its two updates, and the later taps start the wait
        // afresh; otherwise the first frame here would be true.
        Assert.Equal([false, true, true], Frames("StateGame/OneTap/Overlay/TapR", 3));
        one.Tab_R(); // a tap while shown hides at once and cancels the pending hide
        Assert.False(Shown("StateGame/OneTap/Overlay/TapR"));
        Assert.Equal(-1, one.isNeedHide_R_acrossSec);
    }

    [Fact]
    public void TheManyMarkerPromptCountsOnlyWhileShown()
    {
        var two = _f.Get<TwoTapUIManager>();
        Assert.Equal(3, two.countGOBs);
        two.ShowTap();
        _f.Host.Step();
        Assert.All(new[] { 0, 1, 2 }, i => Assert.False(Shown($"StateGame/TwoTap/Overlay/Tap{i}")));
        two.HideTap();
        two.Tab(1);
        Assert.Equal([false, false, false], Frames("StateGame/TwoTap/Overlay/Tap1", 3));
        // The wait is still whole after three hidden frames, so the marker needs two full updates
        // once the prompt is shown.
        Assert.Equal(2, two.Show_tap_acrossUpdate[1]);

        two.ShowTap();
        Assert.Equal([false, true], Frames("StateGame/TwoTap/Overlay/Tap1", 2));
        var after = Frames("StateGame/TwoTap/Overlay/Tap1", 31);
        Assert.Equal(29, after.TakeWhile(v => v).Count()); // 0.5 s at 1/60 s per update
        Assert.False(Shown("StateGame/TwoTap/Overlay/Tap0"));
    }
}
