namespace Loam.Tweening;

/// <summary>One item of a sequence's timeline: a nested tween or sequence, or a callback.</summary>
internal struct SequenceEntry
{
    /// <summary>Seconds from the start of the sequence.</summary>
    public float Start;

    /// <summary>Seconds the nested tween takes (its delay and all its cycles); 0 for a callback.</summary>
    public float Length;

    /// <summary>The slot of the nested tween, or 0 for a callback.</summary>
    public int Child;

    public TweenCallback Callback;

    /// <summary>Insertion order, so that items placed at the same time keep the order they were added in.</summary>
    public int Order;
}
