namespace Loam.Animation;

/// <summary>A test of one integer parameter of an <see cref="Animator"/>.</summary>
public sealed class AnimatorCondition
{
    /// <summary>The parameter's name.</summary>
    public string Parameter = "";

    /// <summary>How the parameter is compared.</summary>
    public AnimatorConditionMode Mode = AnimatorConditionMode.Equals;

    /// <summary>The value compared with.</summary>
    public int Value;

    internal int Id;

    /// <summary>Makes an empty condition.</summary>
    public AnimatorCondition() { }

    /// <summary>Makes a condition.</summary>
    public AnimatorCondition(string parameter, int value, AnimatorConditionMode mode = AnimatorConditionMode.Equals)
    {
        Parameter = parameter;
        Value = value;
        Mode = mode;
    }

    internal bool Holds(int actual) => Mode switch
    {
        AnimatorConditionMode.NotEqual => actual != Value,
        AnimatorConditionMode.Greater => actual > Value,
        AnimatorConditionMode.Less => actual < Value,
        _ => actual == Value,
    };

    /// <inheritdoc/>
    public override string ToString() => $"{Parameter} {Mode} {Value}";
}
