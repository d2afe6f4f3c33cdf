using Loam.Scenes;

namespace Loam.Rendering;

/// <summary>
/// The look of the air of a scene: ambient light, the sky gradient behind everything and the distance fog.
/// The first enabled one wins; without one the defaults of a fresh instance apply.
/// </summary>
public sealed class SceneAtmosphere : Component
{
    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public Color AmbientColor = new(0.5f, 0.52f, 0.58f);

    /// <summary>Sky colour at the top of the screen.</summary>
    public Color SkyTopColor = new(0.36f, 0.62f, 0.95f);

    /// <summary>Sky colour at the bottom of the screen (the horizon).</summary>
    public Color SkyHorizonColor = new(0.8f, 0.9f, 1f);

    /// <summary>Fades distant surfaces toward <see cref="FogColor"/>.</summary>
    public bool FogEnabled = true;

    /// <summary>Colour distant surfaces fade to.</summary>
    public Color FogColor = new(0.8f, 0.9f, 1f);

    /// <summary>Distance in front of the camera where fog begins.</summary>
    public float FogStart = 35f;

    /// <summary>Distance where surfaces are fully fogged.</summary>
    public float FogEnd = 120f;

    /// <summary>The values used when a scene has no atmosphere.</summary>
    public static SceneAtmosphere Defaults { get; } = new();

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Graphics.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => SceneObject.Engine?.Graphics.Remove(this);
}
