using System.Collections;
using System.Reflection;

namespace Loam.Scenes;

/// <summary>
/// A component with routines (code that runs over frames) and delayed calls. Both stop when the component
/// is disabled or destroyed. The life cycle is the one of <see cref="Component"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    /// <summary>
    /// Starts a routine. The routine yields null (next frame), a <see cref="Wait"/> instruction, a task
    /// (waits until it completed in any way), another running <see cref="Routine"/> (waits until it is done) or another
    /// enumerator (runs it to the end first).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        // The body runs at once up to its first yield.
        if (r.Step(Engine.Time)) Engine.Routines.Add(r);
        return r;
    }

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine and delayed call of this component.</summary>
    public void StopAllRoutines() => SceneObject.Engine?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds, unless the component stops first.</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(Delayed(action, delay));

    /// <summary>Calls this component's parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public Routine Invoke(string methodName, float delay)
    {
        var method = FindMethod(GetType(), methodName)
            ?? throw new MissingMethodException($"{GetType().Name} has no parameterless method '{methodName}'.");
        return Invoke(() => method.Invoke(this, null), delay);
    }

    /// <summary>Stops the routines of this component (delayed calls included).</summary>
    public void CancelInvoke() => StopAllRoutines();

    // Awake runs before the component counts as enabled, yet a routine started there belongs to a live component.
    internal bool CanRunRoutines =>
        IsActiveAndEnabled || (Enabled && IsAwake && !IsDestroyRequested && IsAttached && SceneObject.ActiveInHierarchy);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        StopAllRoutines();
        base.OnDisable();
    }

    private static IEnumerator Delayed(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var m))
            {
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                MethodCache[(type, name)] = m;
            }
            return m;
        }
    }
}
