/*
 * Checks that the engine's rumble switch stands between callers and the motor: while off, plays do
 * not reach it and rumble reports itself unavailable, yet the motor stays attached.
 */
using Loam.Devices;
using Loam.Hosting;

namespace Loam.Tests.Devices;

public class RumbleSwitchTests
{
    private sealed class Motor : IRumble
    {
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        public void Play(float strength, float seconds) => Calls.Add($"play {strength}");
        public void Stop() => Calls.Add("stop");
    }

    [Fact]
    public void Switched_off_no_rumble_plays_and_one_under_way_stops_switched_on_again_the_motor_is_back()
    {
        var engine = new HeadlessHost().Engine;
        var motor = new Motor();
        engine.Rumble = motor;
        engine.Rumble.Play(0.5f, 1f);
        // Switching off is what sends the one "stop" in the expected list.
        engine.RumbleEnabled = false;
        engine.Rumble.Play(1f, 1f);
        Assert.False(engine.Rumble.IsAvailable);
        engine.RumbleEnabled = true;
        engine.Rumble.Play(0.25f, 1f);
        Assert.Equal(["play 0.5", "stop", "play 0.25"], motor.Calls);
    }
}
