namespace Loam.Animation;

/// <summary>An animatable property: its name, its component letters, whether it is a rotation, and the binders that find it on an object.</summary>
public sealed class ClipProperty
{
    internal readonly List<ClipBinder> Binders = new();

    internal ClipProperty(string name, string components, bool isRotation)
    {
        Name = name;
        Components = components;
        IsRotation = isRotation;
    }

    /// <summary>The name used in clip files.</summary>
    public string Name { get; }

    /// <summary>The component letters in order ("xyz", "rgba", "xy").</summary>
    public string Components { get; }

    /// <summary>Number of components.</summary>
    public int Width => Components.Length;

    /// <summary>True for Euler rotations (keyed in degrees, blended as rotations).</summary>
    public bool IsRotation { get; }
}
