namespace Loam.Animation;

/// <summary>A jump, from whatever state, to a named state when a trigger fires; the state's clip starts over.</summary>
public sealed class AnimatorTransition
{
    /// <summary>The trigger's name.</summary>
    public string Trigger = "";

    /// <summary>The name of the state gone to.</summary>
    public string To = "";

    /// <summary>Makes an empty transition.</summary>
    public AnimatorTransition() { }

    /// <summary>Makes a transition.</summary>
    public AnimatorTransition(string trigger, string to)
    {
        Trigger = trigger;
        To = to;
    }
}
