using Loam.Particles;
using Loam.Scenes;

namespace Loam.Rendering;

/// <summary>
/// Everything an engine has to draw: the enabled cameras, lights, mesh renderers, trails, particle systems and
/// atmospheres. Components join when enabled and leave when disabled, so the backend walks short cached lists
/// instead of searching the scene. The lists returned may contain nulls (entries that left during a walk).
/// At the end of every frame the engine tells renderers whether a camera sees them (<see cref="UpdateVisibility"/>).
/// </summary>
public sealed class RenderWorld
{
    private readonly CallList<Camera> _cameras = new();
    private readonly CallList<DirectionalLight> _lights = new();
    private readonly CallList<MeshRenderer> _renderers = new();
    private readonly CallList<TrailRenderer> _trails = new();
    private readonly CallList<ParticleSystem> _particles = new();
    private readonly CallList<SceneAtmosphere> _atmospheres = new();
    private Frustum[] _frusta = new Frustum[4];
    private int _frustumCount;

    /// <summary>
    /// The main camera: the first enabled camera tagged <see cref="Camera.MainCameraTag"/>, else the first enabled
    /// camera, else null.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras.Begin())
            {
                if (c is null || !c.IsActiveAndEnabled) continue;
                if (c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The atmosphere in force (the first enabled one, or the defaults).</summary>
    public SceneAtmosphere Atmosphere
    {
        get
        {
            foreach (var a in _atmospheres.Begin())
                if (a is { IsActiveAndEnabled: true }) return a;
            return SceneAtmosphere.Defaults;
        }
    }

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public ReadOnlySpan<Camera?> Cameras => _cameras.Begin();

    /// <summary>Enabled directional lights.</summary>
    public ReadOnlySpan<DirectionalLight?> Lights => _lights.Begin();

    /// <summary>Enabled mesh renderers.</summary>
    public ReadOnlySpan<MeshRenderer?> Renderers => _renderers.Begin();

    /// <summary>Enabled trails.</summary>
    public ReadOnlySpan<TrailRenderer?> Trails => _trails.Begin();

    /// <summary>Enabled particle systems.</summary>
    public ReadOnlySpan<ParticleSystem?> ParticleSystems => _particles.Begin();

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(DirectionalLight l) => _lights.Add(l);
    internal void Remove(DirectionalLight l) => _lights.Remove(l);
    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r);
        _heardValid = false;
    }

    internal void Remove(MeshRenderer r)
    {
        _renderers.Remove(r);
        _heardValid = false;
    }

    // Where in the renderer list the ones with visibility listeners stood at the last full pass, good while no renderer
    // came or went, no object's components changed and nobody else set a renderer's visibility: the pass then visits
    // only them, and every other renderer is still left to asking as that pass left it.
    private int[] _heardAt = new int[16];
    private int _heardCount;
    private bool _heardValid;
    private int _heardComponentChanges;

    /// <summary>A renderer's visibility was set from outside the pass.</summary>
    internal void VisibilitySetElsewhere() => _heardValid = false;
    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.Remove(t);
    internal void Add(ParticleSystem p) => _particles.Add(p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(SceneAtmosphere a) => _atmospheres.Add(a);
    internal void Remove(SceneAtmosphere a) => _atmospheres.Remove(a);

    /// <summary>
    /// Tests every renderer's world bounds against every enabled camera's view for a screen of the given size and
    /// reports changes to the renderers (which tell their objects' <see cref="IVisibilityHandler"/> components).
    /// </summary>
    public void UpdateVisibility(int width, int height)
    {
        var aspect = height > 0 ? width / (float)height : 1f;
        var count = 0;
        _frustumCount = 0;
        foreach (var c in _cameras.Begin())
        {
            if (c is null || !c.IsActiveAndEnabled) continue;
            if (count == _frusta.Length) Array.Resize(ref _frusta, count * 2);
            _frusta[count++] = new Frustum(c.WorldToCameraMatrix * c.GetProjectionMatrix(aspect));
        }
        _frustumCount = count;
        var renderers = _renderers.Begin();
        if (_heardValid && _heardComponentChanges == SceneObject.ComponentChanges)
        {
            for (var h = 0; h < _heardCount; h++)
            {
                var at = _heardAt[h];
                var r = renderers[at];
                if (r is not null && r.IsActiveAndEnabled) r.Report(Sees(r));
                // A handler changed what the list was made from: the rest of the pass looks at every renderer again.
                if (!_heardValid || _heardComponentChanges != SceneObject.ComponentChanges)
                {
                    VisitAll(renderers, at + 1);
                    return;
                }
            }
            return;
        }
        VisitAll(renderers, 0);
    }

    private void VisitAll(ReadOnlySpan<MeshRenderer?> renderers, int from)
    {
        _heardValid = from == 0;
        _heardComponentChanges = SceneObject.ComponentChanges;
        _heardCount = 0;
        for (var i = from; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r is null || !r.IsActiveAndEnabled) continue;
            // Only where someone hears of it; the others answer when asked.
            if (!r.HasVisibilityListeners)
            {
                r.LeaveVisibilityToAsking();
                continue;
            }
            if (_heardCount == _heardAt.Length) Array.Resize(ref _heardAt, _heardCount * 2);
            _heardAt[_heardCount++] = i;
            r.Report(Sees(r));
        }
        // What a handler changed during this pass is looked at in full next time.
        if (_heardComponentChanges != SceneObject.ComponentChanges) _heardValid = false;
    }

    /// <summary>Whether a camera of the last visibility pass sees <paramref name="r"/>.</summary>
    internal bool Sees(MeshRenderer r)
    {
        if (!r.Visible || !r.TryGetWorldBounds(out var box)) return false;
        for (var k = 0; k < _frustumCount; k++)
            if (_frusta[k].Intersects(box)) return true;
        return false;
    }
}
