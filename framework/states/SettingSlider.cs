using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Bramble;

/// <summary>
/// Binds the slider on its object to a volume or the steering sensitivity: the slider shows the setting whenever
/// it is not being moved, and every move of it sets the setting at once.
/// </summary>
public class SettingSlider : AbstractBehaviour, IUpdate
{
    [Inject] private ISettingsManager settings = null!;

    /// <summary>The setting shown (a volume or the steering sensitivity).</summary>
    public SettingKind Setting;

    private Slider slider = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        slider = GetComponent<Slider>() ?? throw new InvalidOperationException($"SettingSlider on '{SceneObject.Path}' needs a Slider on the same object.");
        if (Setting == SettingKind.SteeringSensitivity)
        {
            slider.MinValue = SettingsManager.MinSensitivity;
            slider.MaxValue = SettingsManager.MaxSensitivity;
            slider.Step = 0.1f;
        }
        else
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.Step = 0.1f;
        }
        slider.Interactable = true;
        slider.OnValueChanged.AddListener(v => settings.SetValue(Setting, v));
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        slider.SetValueWithoutNotify(settings.GetValue(Setting));
    }

    /// <summary>Follows changes made elsewhere (another control, a key of the window).</summary>
    public void Update() => slider.SetValueWithoutNotify(settings.GetValue(Setting));
}
