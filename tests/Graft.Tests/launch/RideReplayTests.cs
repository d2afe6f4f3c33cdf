using Graft.Launch;
using Graft.Tests.scenes;
using Loam.Input;

namespace Graft.Tests.launch;

/// <summary>Recordings keep the touch the game read, so a ride steered with keys replays exactly on any machine.</summary>
public sealed class RideReplayTests
{
    private const int Seed = 5;

    /// <summary>
    /// A ride of level 2 (it bends) steered with the arrow keys at a raised steering sensitivity, recorded; played
    /// back on a game with the default sensitivity and no keys, it ends with the same result line.
    /// </summary>
    [Fact]
    public void ARideSteeredWithKeysReplaysToTheSameResultAtAnotherSensitivity()
    {
        string recordedLine;
        RideRecording recording;
        using (var g = new ShippedGame(seed: Seed, level: 2))
        {
            g.Engine.Input.Sensitivity = 1.6f;
            Assert.True(g.RunUntilLevelShows());
            var recorder = new RideRecorder(g.Engine, g.Engine.TouchSource);
            g.Engine.TouchSource = recorder;
            var keyboard = g.Engine.Keyboard;
            var frame = 0;
            Assert.True(g.Host.RunUntil(() =>
            {
                // Weave: right, let go, left, let go, in uneven spells.
                var phase = frame++ % 97;
                keyboard.Release(Key.Right);
                keyboard.Release(Key.Left);
                if (phase < 30) keyboard.Press(Key.Right);
                else if (phase is >= 45 and < 80) keyboard.Press(Key.Left);
                return g.Run.HasVerdict;
            }, 120 * 60), "the ride steered with keys reached a verdict");
            recordedLine = g.Run.Result(null).ToJson();
            recording = recorder.ToRecording(g.Run, ShippedGame.Frame);
        }
        Assert.Contains(recording.Frames, f => f.Held);

        using (var g = new ShippedGame(seed: Seed, level: 2))
        {
            Assert.True(g.RunUntilLevelShows());
            g.Engine.TouchSource = new RideReplay(g.Engine, recording);
            Assert.True(g.Host.RunUntil(() => g.Run.HasVerdict, 120 * 60), "the replay reached a verdict");
            Assert.Equal(recordedLine, g.Run.Result(null).ToJson());
        }
    }
}
