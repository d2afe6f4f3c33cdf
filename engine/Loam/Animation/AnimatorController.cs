namespace Loam.Animation;

/// <summary>
/// The rules of an <see cref="Animator"/>: its integer parameters and triggers, its states (each a clip with
/// conditions), the trigger transitions, and the entry state. Shared data: many animators can use one
/// controller. Controller files live beside the clips (see <see cref="AnimationAssets"/>).
/// </summary>
public sealed class AnimatorController
{
    private Dictionary<int, int>? _parameterIndex;
    private Dictionary<int, int>? _triggerIndex;

    /// <summary>Makes an empty controller.</summary>
    public AnimatorController(string name = "Controller") => Name = name;

    /// <summary>The controller's name.</summary>
    public string Name { get; set; }

    /// <summary>Names of the integer parameters; all start at 0.</summary>
    public List<string> Parameters { get; } = new();

    /// <summary>Names of the triggers.</summary>
    public List<string> Triggers { get; } = new();

    /// <summary>The states; on a parameter change the first one whose conditions hold is picked.</summary>
    public List<AnimatorState> States { get; } = new();

    /// <summary>Trigger transitions, in order.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>The state entered on start; null takes the first state.</summary>
    public string? Entry { get; set; }

    /// <summary>Default seconds of a cross-fade between states.</summary>
    public float FadeDuration { get; set; } = 0.25f;

    /// <summary>How cross-fades between states read their duration.</summary>
    public FadeMode FadeMode { get; set; } = FadeMode.FixedSpeed;

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    /// <summary>The entry state, or null for a controller without states.</summary>
    public AnimatorState? EntryState => Entry is null ? (States.Count > 0 ? States[0] : null) : FindState(Entry);

    /// <summary>
    /// Checks the rules (every condition names a parameter, every transition a trigger and a state, the
    /// entry exists) and indexes them; called by the first animator that uses the controller, and again
    /// after edits.
    /// </summary>
    public void Prepare()
    {
        var parameters = new Dictionary<int, int>();
        for (var i = 0; i < Parameters.Count; i++)
            if (!parameters.TryAdd(Animator.StringToHash(Parameters[i]), i))
                throw new InvalidOperationException($"Controller '{Name}' names parameter '{Parameters[i]}' twice.");
        var triggers = new Dictionary<int, int>();
        for (var i = 0; i < Triggers.Count; i++)
            if (!triggers.TryAdd(Animator.StringToHash(Triggers[i]), i))
                throw new InvalidOperationException($"Controller '{Name}' names trigger '{Triggers[i]}' twice.");
        var names = new HashSet<string>();
        foreach (var s in States)
        {
            if (!names.Add(s.Name)) throw new InvalidOperationException($"Controller '{Name}' has two states named '{s.Name}'.");
            foreach (var c in s.Conditions)
            {
                c.Id = Animator.StringToHash(c.Parameter);
                if (!parameters.ContainsKey(c.Id))
                    throw new InvalidOperationException($"Controller '{Name}', state '{s.Name}': no parameter '{c.Parameter}'.");
            }
        }
        foreach (var t in Transitions)
        {
            if (!triggers.ContainsKey(Animator.StringToHash(t.Trigger)))
                throw new InvalidOperationException($"Controller '{Name}': transition on unknown trigger '{t.Trigger}'.");
            if (FindState(t.To) is null)
                throw new InvalidOperationException($"Controller '{Name}': trigger '{t.Trigger}' goes to unknown state '{t.To}'.");
        }
        if (Entry is not null && FindState(Entry) is null)
            throw new InvalidOperationException($"Controller '{Name}': entry state '{Entry}' does not exist.");
        _parameterIndex = parameters;
        _triggerIndex = triggers;
    }

    internal int ParameterIndex(int id)
    {
        if (_parameterIndex is null) Prepare();
        return _parameterIndex!.GetValueOrDefault(id, -1);
    }

    internal int TriggerIndex(int id)
    {
        if (_triggerIndex is null) Prepare();
        return _triggerIndex!.GetValueOrDefault(id, -1);
    }
}
