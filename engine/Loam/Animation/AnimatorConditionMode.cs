namespace Loam.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> compares a parameter with its value.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The parameter equals the value.</summary>
    Equals = 0,

    /// <summary>The parameter differs from the value.</summary>
    NotEqual = 1,

    /// <summary>The parameter is greater than the value.</summary>
    Greater = 2,

    /// <summary>The parameter is less than the value.</summary>
    Less = 3,
}
