namespace Loam.Tweening;

/// <summary>How a looping tween or sequence begins its next cycle.</summary>
public enum LoopType : byte
{
    /// <summary>Every cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Cycles alternate forward and backward; the backward cycle retraces the forward one.</summary>
    Yoyo,
}
