/*
 * Supplies the injection tests with small services, installers and consumers, and with helpers
 * that build a host and an object tree. The services bind themselves into the container their
 * installer is given, and the consumers copy injected fields in lifecycle hooks so that a test can
 * compare what was there at that moment. A test typically calls Host, attaches these components
 * with Child and With, then activates a scene.
 */
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;

namespace Loam.Tests.Injection;

public interface IClock { string Label { get; } }

public interface IStateLike { string Label { get; } }

/// <summary>A service the way the framework's service base will be: an installer that binds T to itself.</summary>
public abstract class SelfBinding<T> : InstallerBehaviour where T : class
{
    /// <summary>
    /// The cast goes through object because T is constrained only to class, so the compiler knows
    /// no conversion from this type to T. A subclass that does not implement its own T compiles but
    /// throws InvalidCastException here.
    /// </summary>
    public override void InstallBindings() => Container.Bind<T>((T)(object)this);
}

public sealed class ClockService : SelfBinding<IClock>, IClock
{
    public string label = "clock";
    public string Label => label;
}

/// <summary>A state opens its own context, like the scene states of the framework.</summary>
public sealed class StateService : SelfBinding<IStateLike>, IStateLike
{
    public string label = "state";
    public string Label => label;
}

public sealed class LabelledInstaller : InstallerBehaviour
{
    public string Id = "";
    public string Value = "";
    public override void InstallBindings() => Container.Bind(Value, Id);
}

/// <summary>Records what its injected fields held when it was created and enabled.</summary>
public sealed class Consumer : Behaviour
{
    [Inject] public IClock clock = null!;
    [Inject] private IStateLike _state = null!;
    [Inject(Optional = true)] public string? maybe;

    public IStateLike State => _state;
    public IClock? ClockInAwake;
    public IStateLike? StateInEnable;

    /// <summary>
    /// The copy freezes the value seen during Awake; checking the clock field later could not tell
    /// early injection from late.
    /// </summary>
    protected internal override void Awake() => ClockInAwake = clock;
    protected internal override void OnEnable() => StateInEnable = _state;
}

public sealed class ClockUser : Behaviour
{
    [Inject] public IClock clock = null!;
    public IClock? ClockInAwake;
    public int Awakes;
    protected internal override void Awake() { ClockInAwake = clock; Awakes++; }
}

internal static class Build
{
    public static HeadlessHost Host(out ProjectContext project)
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        project = ProjectContext.Install(host.Engine);
        return host;
    }

    public static SceneObject Child(this SceneObject parent, string name)
    {
        // A parent without a scene gives a child without one, which lets templates be built
        // outside any scene.
        var child = new SceneObject(name, parent.Scene is null ? null : parent.Scene);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    public static T With<T>(this SceneObject obj) where T : Component, new() => obj.AddComponent<T>();
}
