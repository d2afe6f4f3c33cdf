using Loam.Scenes;

namespace Loam.Animation;

/// <summary>
/// Picks clips for an <see cref="AnimationPlayer"/> from integer parameters and triggers, by the rules of an
/// <see cref="AnimatorController"/>. Setting a parameter goes to the first state whose conditions mention
/// that parameter and all hold; that state's clip cross-fades in from its start (a state already current is
/// left playing). Firing a trigger takes the first transition on it: its state starts over even when it is the
/// current one, and the trigger is used up; a trigger that no transition takes stays set until reset. Changes
/// act at once. Parameters are addressed by name or by the identifier of <see cref="StringToHash"/>, which
/// callers compute once.
/// </summary>
public sealed class Animator : Component, IStart
{
    private AnimatorController? _prepared;
    private int[] _values = [];
    private bool[] _triggers = [];

    /// <summary>The rules.</summary>
    public AnimatorController? Controller;

    /// <summary>The player driven; null finds the first one on this object or below it.</summary>
    public AnimationPlayer? Player;

    /// <summary>The state the animator is in, or null before it entered one.</summary>
    public AnimatorState? CurrentState { get; private set; }

    /// <summary>The identifier of a parameter or trigger name (the same for the same name, on every run).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and processes, unlike string.GetHashCode.
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return unchecked((int)h);
    }

    /// <summary>Sets an integer parameter by name.</summary>
    public void SetInteger(string name, int value) => SetInteger(IdOf(name, trigger: false), value);

    /// <summary>Sets an integer parameter by identifier.</summary>
    public void SetInteger(int id, int value)
    {
        var index = ParameterIndex(id);
        _values[index] = value;
        var states = _prepared!.States;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            var conditions = s.Conditions;
            if (conditions.Length == 0) continue;
            var mentions = false;
            var holds = true;
            for (var c = 0; c < conditions.Length && holds; c++)
            {
                var cond = conditions[c];
                if (cond.Id == id) mentions = true;
                holds = cond.Holds(_values[_prepared.ParameterIndex(cond.Id)]);
            }
            if (!mentions || !holds) continue;
            GoTo(s, restart: false);
            return;
        }
    }

    /// <summary>Reads an integer parameter by name.</summary>
    public int GetInteger(string name) => GetInteger(IdOf(name, trigger: false));

    /// <summary>Reads an integer parameter by identifier.</summary>
    public int GetInteger(int id) => _values[ParameterIndex(id)];

    /// <summary>Fires a trigger by name.</summary>
    public void SetTrigger(string name) => SetTrigger(IdOf(name, trigger: true));

    /// <summary>Fires a trigger by identifier.</summary>
    public void SetTrigger(int id)
    {
        var index = TriggerIndex(id);
        _triggers[index] = true;
        foreach (var t in _prepared!.Transitions)
        {
            if (Animator.StringToHash(t.Trigger) != id) continue;
            _triggers[index] = false;
            GoTo(_prepared.FindState(t.To)!, restart: true);
            return;
        }
    }

    /// <summary>Clears a trigger that is still set.</summary>
    public void ResetTrigger(string name) => ResetTrigger(IdOf(name, trigger: true));

    /// <summary>Clears a trigger that is still set.</summary>
    public void ResetTrigger(int id) => _triggers[TriggerIndex(id)] = false;

    /// <summary>True while a trigger is set and unused.</summary>
    public bool IsTriggerSet(string name) => _triggers[TriggerIndex(IdOf(name, trigger: true))];

    /// <summary>Goes to the named state at once, its clip from the start and without a fade.</summary>
    public void Play(string stateName)
    {
        Ready();
        var s = _prepared!.FindState(stateName) ?? throw new ArgumentException($"Controller '{_prepared.Name}' has no state '{stateName}'.", nameof(stateName));
        CurrentState = s;
        var player = ResolvePlayer();
        if (s.Clip is null) player.Stop();
        else player.Play(s.Clip, s.Speed);
    }

    /// <inheritdoc/>
    public void Start()
    {
        if (Controller is null || CurrentState is not null) return;
        Ready();
        if (_prepared!.EntryState is { } entry) Play(entry.Name);
    }

    private void GoTo(AnimatorState s, bool restart)
    {
        if (s == CurrentState && !restart) return;
        CurrentState = s;
        var player = ResolvePlayer();
        if (s.Clip is null) { player.Stop(); return; }
        var fade = s.FadeDuration >= 0f ? s.FadeDuration : _prepared!.FadeDuration;
        player.CrossFadeFromStart(s.Clip, fade, _prepared!.FadeMode, s.Speed);
    }

    private AnimationPlayer ResolvePlayer() =>
        Player ??= SceneObject.GetComponentInChildren<AnimationPlayer>(includeInactive: true)
            ?? throw new InvalidOperationException($"Animator on '{SceneObject.Path}' has no animation player on its object or below it.");

    private void Ready()
    {
        var c = Controller ?? throw new InvalidOperationException($"Animator on '{(IsAttached ? SceneObject.Path : "?")}' has no controller.");
        if (ReferenceEquals(c, _prepared)) return;
        c.Prepare();
        _prepared = c;
        _values = new int[c.Parameters.Count];
        _triggers = new bool[c.Triggers.Count];
        CurrentState = null;
    }

    private int ParameterIndex(int id)
    {
        Ready();
        var i = _prepared!.ParameterIndex(id);
        if (i < 0) throw new ArgumentException($"Controller '{_prepared.Name}' has no integer parameter with identifier {id}.", nameof(id));
        return i;
    }

    private int TriggerIndex(int id)
    {
        Ready();
        var i = _prepared!.TriggerIndex(id);
        if (i < 0) throw new ArgumentException($"Controller '{_prepared.Name}' has no trigger with identifier {id}.", nameof(id));
        return i;
    }

    private int IdOf(string name, bool trigger)
    {
        Ready();
        var id = StringToHash(name);
        var known = trigger ? _prepared!.TriggerIndex(id) >= 0 : _prepared!.ParameterIndex(id) >= 0;
        if (!known)
            throw new ArgumentException($"Controller '{_prepared.Name}' has no {(trigger ? "trigger" : "integer parameter")} '{name}' (it has: {string.Join(", ", trigger ? _prepared.Triggers : _prepared.Parameters)}).", nameof(name));
        return id;
    }
}
