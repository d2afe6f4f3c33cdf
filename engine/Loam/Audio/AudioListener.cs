using Loam.Scenes;

namespace Loam.Audio;

/// <summary>
/// Where the world is heard from: sounds placed in the world are attenuated by their distance to this object and
/// panned by its right-hand side. The last one enabled wins; with none the main camera listens.
/// </summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Audio.Listener = this;

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { } e && e.Audio.Listener == this) e.Audio.Listener = null;
    }
}
