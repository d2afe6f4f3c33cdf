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

    /// <inheritdoc/>
    public void Update()
    {
        if (Label is null) return;
        var text = settings.GetFlag(Setting) ? Caption + ": ON" : Caption + ": OFF";
        if (Label.Value != text) Label.Value = text;
    }
}
