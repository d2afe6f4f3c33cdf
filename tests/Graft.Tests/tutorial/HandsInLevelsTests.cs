/*
 * Opens each of ten levels and drives the hand overlay through one show and one hide, checking
 * that the scene state current beforehand is current again afterwards.
 */
using System.Numerics;
using Bramble;
using Graft.Tests.scenes;

namespace Graft.Tests.tutorial;

/// <summary>The tutorial hands are a service of every level scene: present, quiet, and ready to show a hand.</summary>
public sealed class HandsInLevelsTests
{
    public static TheoryData<int> Levels => new(1, 2, 3, 4, 5, 6, 7, 8, 9, 10);

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelHasTheHandsOverlayReadyAndQuiet(int level)
    {
        using var g = RandomLevelsTests.Open(level, seed: 3);
        var hands = g.Get<HandManager>();
        var states = g.Get<SceneStateManager>();
        // Kept so that the last assertion can prove the overlay's state was taken off again and
        // the level's own state is back on top.
        var before = states.CurrentState;
        Assert.False(hands.isViewUI);
        Assert.False(hands.StateHandUI.IsVisible);

        hands.TabMir(g.Player.Transform.Position, true);
        g.Host.Run(2);
        Assert.True(hands.StateHandUI.IsVisible);
        Assert.Same(hands.StateHandUI, states.CurrentState);

        hands.TurnOff();
        g.Host.Run(2);
        Assert.False(hands.isViewUI);
        Assert.Same(before, states.CurrentState);
    }
}
