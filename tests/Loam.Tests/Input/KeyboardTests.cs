/*
 * Checks through a headless host that key changes made between steps reach GetKeyDown only at the
 * next Step, and that GetKeyDown lasts one frame while GetKey lasts until the release.
 */
using Loam.Hosting;
using Loam.Input;

namespace Loam.Tests.Input;

public class KeyboardTests
{
    [Fact]
    public void APressShowsAsDownInTheNextFrameOnlyAndAsHeldUntilReleased()
    {
        var host = new HeadlessHost(1f / 50f);
        var keys = host.Engine.Keyboard;
        keys.Press(Key.N);
        Assert.False(keys.GetKeyDown(Key.N));

        host.Step();
        Assert.True(keys.GetKeyDown(Key.N));
        Assert.True(keys.GetKey(Key.N));
        Assert.False(keys.GetKeyDown(Key.M));

        host.Step();
        Assert.False(keys.GetKeyDown(Key.N));
        Assert.True(keys.GetKey(Key.N));

        // A tap inside one frame still counts as a press.
        keys.Release(Key.N);
        // N's release and M's tap share one step, so neither key is held after it.
        keys.Press(Key.M);
        keys.Release(Key.M);
        host.Step();
        Assert.True(keys.GetKeyDown(Key.M));
        Assert.False(keys.GetKey(Key.M) || keys.GetKey(Key.N));
    }
}
