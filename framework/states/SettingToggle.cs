using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Bramble;

/// <summary>
/// A button that switches mute, rumble or full screen; its label reads the caption and the state
/// ("RUMBLE: ON") and follows changes made elsewhere (M mutes, F11 toggles full screen).
/// </summary>
public class SettingToggle : AbstractBehaviour, IUpdate
{
    [Inject] private ISettingsManager settings = null!;

    /// <summary>The setting switched (mute, rumble or full screen).</summary>
    public SettingKind Setting;

    /// <summary>The words before the state.</summary>
    public string Caption = "";

    /// <summary>The label that shows caption and state.</summary>
    public Text? Label;

    /// <inheritdoc/>
    protected override void Awake() =>
        (GetComponent<Button>() ?? throw new InvalidOperationException($"SettingToggle on '{SceneObject.Path}' needs a Button on the same object."))
            .OnClick.AddListener(() => settings.SetFlag(Setting, !settings.GetFlag(Setting)));

    private (bool On, string Caption, string Text)? _shown;

    /// <inheritdoc/>
    public void Update()
    {
        if (Label is null) return;
        var on = settings.GetFlag(Setting);
        // The label is made again only when the state or the caption changed: a frame costs no new text.
        if (_shown is not { } shown || shown.On != on || !ReferenceEquals(shown.Caption, Caption))
        {
            shown = (on, Caption, Caption + (on ? ": ON" : ": OFF"));
            _shown = shown;
        }
        if (Label.Value != shown.Text) Label.Value = shown.Text;
    }
}
