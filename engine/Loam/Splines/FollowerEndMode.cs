namespace Loam.Splines;

/// <summary>What a <see cref="SplineFollower"/> does at the end of its path.</summary>
public enum FollowerEndMode
{
    /// <summary>Stops at the end and reports it once.</summary>
    Stop = 0,

    /// <summary>Goes on from the start (a closed path always goes round).</summary>
    Loop = 1,
}
