using Loam.Scenes;

namespace Loam.Rendering;

/// <summary>
/// A light from far away (the sun) shining along the object's forward axis. The backend uses the first three
/// enabled lights, brightest first.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Light colour.</summary>
    public Color Color = new(1f, 0.96f, 0.88f);

    /// <summary>Multiplies the colour.</summary>
    public float Intensity = 1f;

    /// <summary>World direction the light travels in.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Graphics.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => SceneObject.Engine?.Graphics.Remove(this);
}
