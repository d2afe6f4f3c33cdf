namespace Loam.Scenes;

/// <summary>
/// The names of the 32 object layers, so that scene files and physics masks can say "Player" instead of 8.
/// Layer 0 is "Default"; the others have no name until one is given.
/// </summary>
public sealed class LayerNames
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    private readonly string?[] _names = new string?[Count];

    /// <summary>Makes a table where only layer 0 ("Default") has a name.</summary>
    public LayerNames() => _names[0] = "Default";

    /// <summary>Names layer <paramref name="layer"/>; null or empty removes the name.</summary>
    public void Set(int layer, string? name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        if (!string.IsNullOrEmpty(name))
        {
            var existing = NameToLayer(name);
            if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer name '{name}' is already layer {existing}.", nameof(name));
        }
        _names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The name of <paramref name="layer"/>, or null when it has none.</summary>
    public string? LayerToName(int layer) => (uint)layer < Count ? _names[layer] : null;

    /// <summary>The layer named <paramref name="name"/>, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers set; unknown names are an error.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"No layer is named '{n}'.", nameof(names));
            mask |= 1 << l;
        }
        return mask;
    }
}
