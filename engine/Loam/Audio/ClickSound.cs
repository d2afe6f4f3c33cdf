using Loam.Scenes;
using Loam.UI;

namespace Loam.Audio;

/// <summary>Plays a sound on the interface bus whenever the <see cref="Button"/> on the same object is clicked.</summary>
public sealed class ClickSound : Component
{
    private Button? _button;
    private Action? _onClick;

    /// <summary>The click.</summary>
    public SoundClip? Clip;

    /// <summary>Its volume.</summary>
    public float Volume = 1f;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        _button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"{nameof(ClickSound)} on '{SceneObject.Path}' needs a {nameof(Button)} on its object.");
        _onClick ??= Click;
        _button.OnClick.AddListener(_onClick);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (_button is not null && _onClick is not null) _button.OnClick.RemoveListener(_onClick);
        _button = null;
    }

    private void Click() => Engine.Audio.Play(Clip, AudioBus.Interface, Volume);
}
