namespace Loam.Rendering;

/// <summary>
/// How a surface is drawn: a main colour (with alpha), an optional texture, lit or unlit, opaque or transparent,
/// and named colour properties ("_Color" is the main colour). Materials loaded from files are shared; a
/// renderer makes its own copies on demand (<see cref="MeshRenderer.Materials"/>).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private Color _color = Color.White;
    private Texture? _texture;
    private bool _lit = true;
    private bool _transparent;
    private Color _emission = Color.Black;
    private Color _specular = Color.Black;
    private float _shininess = 16f;
    private int _renderQueue;

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows whenever a value changes (any of them: a backend that merged the material's look into other geometry watches it).</summary>
    public int Version { get; private set; }

    /// <summary>The main colour (also the "_Color" property).</summary>
    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    /// <summary>The main texture, or null.</summary>
    public Texture? Texture
    {
        get => _texture;
        set { _texture = value; Version++; }
    }

    /// <summary>Shaded by the lights; unlit materials show their colour as it is.</summary>
    public bool Lit
    {
        get => _lit;
        set { _lit = value; Version++; }
    }

    /// <summary>Drawn after opaque surfaces, back to front, blended by alpha.</summary>
    public bool Transparent
    {
        get => _transparent;
        set { _transparent = value; Version++; }
    }

    /// <summary>Emitted colour added to the lit result.</summary>
    public Color Emission
    {
        get => _emission;
        set { _emission = value; Version++; }
    }

    /// <summary>The colour of the highlight the lights leave on a lit surface; black (the default) for none.</summary>
    public Color Specular
    {
        get => _specular;
        set { _specular = value; Version++; }
    }

    /// <summary>How tight the highlight is: higher is a smaller, sharper spot.</summary>
    public float Shininess
    {
        get => _shininess;
        set { _shininess = value; Version++; }
    }

    /// <summary>Draw order among transparent surfaces; larger draws later.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set { _renderQueue = value; Version++; }
    }

    /// <summary>Sets a named colour; "_Color" sets the main colour.</summary>
    public void SetColor(string name, Color value)
    {
        if (name == "_Color") { Color = value; return; }
        _colors[name] = value;
        Version++;
    }

    /// <summary>Reads a named colour; "_Color" is the main colour; unknown names give white.</summary>
    public Color GetColor(string name) => name == "_Color" ? _color : _colors.GetValueOrDefault(name, Color.White);

    /// <summary>True when the named colour is set.</summary>
    public bool HasColor(string name) => name == "_Color" || _colors.ContainsKey(name);

    /// <summary>The renderer that made this copy for itself, or null for a shared material.</summary>
    internal object? Owner { get; private set; }

    /// <summary>A copy with the same values.</summary>
    public Material Clone(string? name = null) => Clone(name, null);

    internal Material Clone(string? name, object? owner)
    {
        var m = new Material(name ?? Name)
        {
            Owner = owner,
            _color = _color,
            Texture = Texture,
            Lit = Lit,
            Transparent = Transparent,
            Emission = Emission,
            Specular = Specular,
            Shininess = Shininess,
            RenderQueue = RenderQueue,
        };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }
}
