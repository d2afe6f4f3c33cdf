namespace Loam.Animation;

/// <summary>What a <see cref="Curve"/> does before its first key or after its last one.</summary>
public enum WrapMode
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp = 0,

    /// <summary>Repeats the keyed span.</summary>
    Loop = 1,

    /// <summary>Repeats the keyed span forward, then backward.</summary>
    PingPong = 2,
}
