/*
 * Checks that a ClickSound plays its clip on the interface bus when the Button on the same object
 * is clicked, and that it refuses an object without a Button. Clicks are made from code, and the
 * log of a RecordingAudioDevice shows what was requested.
 */
using Loam.Audio;
using Loam.Hosting;
using Loam.Scenes;
using Loam.UI;

namespace Loam.Tests.Audio;

public sealed class ClickSoundTests
{
    /// <summary>
    /// Silent samples will do, since the log is read and not the mix.
    /// </summary>
    private static readonly SoundClip Click = new("sounds/ui/click.wav", new float[441], 44100);

    [Fact]
    public void AButtonClickPlaysItsSoundOnTheInterfaceBusUntilTheSoundIsDisabled()
    {
        var host = new HeadlessHost();
        var log = new RecordingAudioDevice();
        host.Engine.Audio.Device = log;
        var scene = new Scene("ui");
        host.Engine.SetActiveScene(scene);
        var obj = scene.CreateObject("Button");
        // Added before the ClickSound, which throws if its object has no Button.
        var button = obj.AddComponent<Button>();
        var sound = (ClickSound)obj.AddComponent(new ClickSound { Clip = Click, Volume = 0.7f });
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Click();
        var played = Assert.Single(log.Played());
        Assert.Equal(("sounds/ui/click.wav", AudioBus.Interface, 0.7f), (played.Sound, played.Bus, played.Volume));

        sound.Enabled = false;
        host.Step();
        button.Click();
        // The listener proves that the second click went through, so the missing log entry is due
        // to the disabled sound.
        Assert.Equal(2, clicks);
        Assert.Single(log.Played());

        button.Interactable = false;                               // a button that cannot be used makes no click
        // Enabled again so that the button's own state is what keeps this click silent.
        sound.Enabled = true;
        button.Click();
        Assert.Single(log.Played());
    }

    [Fact]
    public void AClickSoundWithoutAButtonNamesWhatItNeeds()
    {
        var scene = new Scene("ui");
        new HeadlessHost().Engine.SetActiveScene(scene);
        var e = Assert.Throws<InvalidOperationException>(() => scene.CreateObject("Lonely").AddComponent(new ClickSound()));
        Assert.Contains("Lonely", e.Message);
        Assert.Contains("Button", e.Message);
    }
}
