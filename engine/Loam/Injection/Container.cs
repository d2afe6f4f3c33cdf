using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using Loam.Scenes;

namespace Loam.Injection;

/// <summary>
/// One injection context: a table of bindings (a type, optionally with an identifier, to one instance) and a
/// parent. Lookups go from this context outward through its parents; the innermost binding wins. Asking for
/// <see cref="Container"/> itself gives the innermost context. A scene or sub-context is sealed once installed,
/// so its bindings are complete before play; the project context stays open for the whole run.
/// </summary>
public sealed class Container
{
    private readonly Dictionary<BindingKey, Binding> _bindings = new();
    private readonly List<IPoolWarmUp> _coldPools = new();
    private object? _installing;
    private int _passDepth;

    // What lookups found, kept until a binding is made anywhere (contexts only ever gain bindings, and a parent's
    // new binding can shadow nothing but change what a child finds, so any bind invalidates every cache).
    private static int _bindEpoch;
    private int _slotEpoch = -1;
    private object?[] _slots = [];
    private Dictionary<Type, Resolved>? _resolved;
    private Resolved? _lastResolved;
    private List<string>? _treeErrors;
    private bool _walkingTree;

    /// <summary>Makes an empty context under <paramref name="parent"/>; <paramref name="name"/> is used in error messages.</summary>
    public Container(Container? parent = null, string name = "context", Scene? scene = null)
    {
        Parent = parent;
        Name = name;
        Scene = scene ?? parent?.Scene;
    }

    /// <summary>The context lookups go to when this one has no binding, or null for the outermost one.</summary>
    public Container? Parent { get; }

    /// <summary>A readable name ("project", "scene 'Level1'", "sub-context 'Level1/States/Play'").</summary>
    public string Name { get; }

    /// <summary>The scene copies made through this context go to when no parent transform is given.</summary>
    public Scene? Scene { get; }

    /// <summary>The object whose sub-context this is, or null for a project or scene context.</summary>
    public SceneObject? Root { get; internal init; }

    /// <summary>True once the context is installed; binding into it then fails.</summary>
    public bool IsSealed { get; private set; }

    /// <summary>Number of bindings made in this context (not counting its parents).</summary>
    public int BindingCount => _bindings.Count;

    /// <summary>Binds <typeparamref name="T"/> (under <paramref name="id"/> when given) to <paramref name="instance"/> in this context.</summary>
    public void Bind<T>(T instance, string? id = null) where T : class => Bind(typeof(T), instance, id);

    /// <summary>Binds <paramref name="type"/> (under <paramref name="id"/> when given) to <paramref name="instance"/>, which must be of that type.</summary>
    public void Bind(Type type, object instance, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        var key = new BindingKey(type, id);
        if (instance is null) throw new InjectionException($"{Who()} binds {key} in {Name} to nothing.");
        if (!type.IsInstanceOfType(instance))
            throw new InjectionException($"{Who()} binds {key} in {Name} to a {instance.GetType().Name}, which is not a {type.Name}.");
        if (IsSealed)
            throw new InjectionException($"{Who()} binds {key} into {Name}, which is already installed: a context's bindings are complete once it is installed (an installer made at run time must sit under its own {nameof(SubContext)}).");
        if (_bindings.TryGetValue(key, out var existing))
            throw new InjectionException($"{key} is bound twice in {Name}: by {existing.Source} and by {Who()}.");
        _bindings.Add(key, new Binding(instance, Who()));
        Interlocked.Increment(ref _bindEpoch);
    }

    /// <summary>
    /// Binds <typeparamref name="TFactory"/> (under <paramref name="id"/> when given) to a new factory backed by a
    /// memory pool of copies of <paramref name="template"/>'s object, kept under <paramref name="under"/>. The pool
    /// makes <paramref name="initialSize"/> copies when the context has installed and grows by one whenever all are in use.
    /// </summary>
    public TFactory BindFactory<TValue, TFactory>(TValue template, int initialSize, Transform under, string? id = null)
        where TValue : Component
        where TFactory : PoolFactory<TValue>, new()
    {
        var pool = MakePool(template, initialSize, under, typeof(TFactory), id);
        var factory = new TFactory { Pool = pool };
        Bind(typeof(TFactory), factory, id);
        Warm(pool);
        return factory;
    }

    /// <summary>As <see cref="BindFactory{TValue, TFactory}"/>, for a factory whose spawns take a parameter record.</summary>
    public TFactory BindFactory<TParam, TValue, TFactory>(TValue template, int initialSize, Transform under, string? id = null)
        where TValue : Component
        where TFactory : PoolFactory<TParam, TValue>, new()
    {
        var pool = MakePool(template, initialSize, under, typeof(TFactory), id);
        var factory = new TFactory { Pool = pool };
        Bind(typeof(TFactory), factory, id);
        Warm(pool);
        return factory;
    }

    /// <summary>The instance bound to <typeparamref name="T"/> here or in a context around this one; fails when there is none.</summary>
    public T Resolve<T>(string? id = null) where T : class
    {
        if (id is null)
        {
            var slots = _slots;
            var slot = TypeSlot<T>.Index;
            // The slot holds only what a lookup for T found, so it is a T.
            if (_slotEpoch == Volatile.Read(ref _bindEpoch) && slot < slots.Length && slots[slot] is { } hit) return Unsafe.As<T>(hit);
        }
        return (T)Resolve(typeof(T), id);
    }

    /// <summary>The instance bound to <paramref name="type"/> here or in a context around this one; fails when there is none.</summary>
    public object Resolve(Type type, string? id = null)
    {
        var key = new BindingKey(type, id);
        if (!TryFind(key, out var value)) throw new InjectionException($"Nothing is bound for {key} in {Name} or any context around it.");
        if (id is null) Remember(type, value);
        return value;
    }

    private void Remember(Type type, object value)
    {
        var slot = TypeSlots.Of(type);
        var epoch = Volatile.Read(ref _bindEpoch);
        if (_slotEpoch != epoch)
        {
            Array.Clear(_slots);
            _slotEpoch = epoch;
        }
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        _slots[slot] = value;
    }

    /// <summary>The instance bound to <typeparamref name="T"/>, or false when there is none.</summary>
    public bool TryResolve<T>(out T value, string? id = null) where T : class
    {
        if (TryFind(new BindingKey(typeof(T), id), out var v)) { value = (T)v; return true; }
        value = null!;
        return false;
    }

    /// <summary>True when <paramref name="type"/> (under <paramref name="id"/>) is bound in this very context.</summary>
    public bool HasOwnBinding(Type type, string? id = null) => _bindings.ContainsKey(new BindingKey(type, id));

    /// <summary>Fills the marked members of <paramref name="target"/> from this context; a missing required binding fails, naming the member.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        InjectInto(target, null);
    }

    /// <summary>Makes a <typeparamref name="T"/> with its parameterless constructor and fills its marked members from this context.</summary>
    public T Create<T>() where T : class, new()
    {
        var resolved = _lastResolved;
        if (resolved is null || resolved.Plan.Type != typeof(T)) resolved = ResolvedFor(typeof(T));
        if (resolved.Epoch != Volatile.Read(ref _bindEpoch)) resolved.Refresh(this);
        // Made and filled by one call when every member is found and no method waits.
        if (resolved.Complete && resolved.Plan.Methods.Length == 0) return Unsafe.As<T>(resolved.Plan.Make(resolved.Values));
        var value = Maker<T>.Make();
        InjectInto(value, null);
        return value;
    }

    /// <summary>Injects every component on <paramref name="root"/> and under it (inactive ones included) from this context.</summary>
    public void InjectTree(SceneObject root)
    {
        // One list serves every walk (a walk started from inside one gets its own), so a walk allocates nothing.
        var errors = _treeErrors is { Count: 0 } idle && !_walkingTree ? idle : new List<string>();
        _treeErrors ??= errors;
        var outer = _walkingTree;
        _walkingTree = true;
        try
        {
            InjectTree(root, errors);
            InjectionErrors.ThrowIfAny(errors);
        }
        finally
        {
            _walkingTree = outer;
            errors.Clear();
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> under <paramref name="parent"/> (or as a root of <see cref="Scene"/>), with
    /// its components injected from the context the copy sits in before any of them is created or enabled.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scene = parent?.SceneObject.Scene ?? Scene
            ?? throw new InvalidOperationException($"{Name} belongs to no scene; give a parent transform to instantiate '{template.Name}'.");
        // The engine's hook injects from wherever the copy lands; without one this context does it.
        if (scene.IsRunning && scene.Engine?.Injection is not null) return scene.Instantiate(template, parent, worldPositionStays);
        var copy = ObjectCloner.Clone(template, scene);
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays);
        InjectTree(copy);
        if (scene.IsRunning) Scene.StartObjects(copy);
        return copy;
    }

    /// <summary>Copies the object of <paramref name="template"/> like <see cref="Instantiate(SceneObject, Transform?, bool)"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = Instantiate(template.SceneObject, parent, worldPositionStays);
        return ComponentOfCopy(template, copy);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal static T ComponentOfCopy<T>(T template, SceneObject copy) where T : Component
    {
        // The cloner copies components in order, leaving out those already being destroyed.
        var index = 0;
        foreach (var c in template.SceneObject.Components)
        {
            if (c == template) break;
            if (!c.IsDestroyRequested) index++;
        }
        return (T)copy.Components[index];
    }

    internal void RunInstaller(object installer, Action install)
    {
        var previous = _installing;
        _installing = installer;
        BeginPass();
        try { install(); }
        finally
        {
            _installing = previous;
            EndPass();
        }
    }

    /// <summary>Holds back pool warm-up until the pass ends, so that pooled copies see every binding of the pass.</summary>
    internal void BeginPass() => _passDepth++;

    internal void EndPass()
    {
        if (--_passDepth > 0 || _coldPools.Count == 0) return;
        var pools = _coldPools.ToArray();
        _coldPools.Clear();
        foreach (var p in pools) p.WarmUp();
    }

    /// <summary>Ends a pass that failed: the pools it held back are dropped rather than filled from a broken context.</summary>
    internal void AbortPass()
    {
        if (--_passDepth <= 0) _coldPools.Clear();
    }

    internal void Seal() => IsSealed = true;

    internal bool TryFind(in BindingKey key, out object value)
    {
        for (var c = this; c is not null; c = c.Parent)
        {
            if (c._bindings.TryGetValue(key, out var b)) { value = b.Instance; return true; }
        }
        if (key.Type == typeof(Container) && key.Id is null) { value = this; return true; }
        value = null!;
        return false;
    }

    internal void InjectTree(SceneObject obj, List<string> errors)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (!comps[i].IsDestroyRequested) InjectInto(comps[i], errors);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) InjectTree(t.GetChild(i).SceneObject, errors);
    }

    /// <summary>Injects <paramref name="target"/>; missing bindings are added to <paramref name="errors"/>, or thrown at once when it is null.</summary>
    internal void InjectInto(object target, List<string>? errors)
    {
        var type = target.GetType();
        var resolved = _lastResolved;
        if (resolved is null || resolved.Plan.Type != type) resolved = ResolvedFor(type);
        if (resolved.Epoch != Volatile.Read(ref _bindEpoch)) resolved.Refresh(this);
        if (resolved.Complete)
        {
            resolved.Plan.Fill?.Invoke(target, resolved.Values);
            var calls = resolved.Plan.Methods;
            for (var i = 0; i < calls.Length; i++) calls[i].Call(target, resolved.Arguments[i]);
            return;
        }
        InjectOneByOne(target, errors, resolved.Plan);
    }

    private Resolved ResolvedFor(Type type)
    {
        _resolved ??= new Dictionary<Type, Resolved>();
        if (!_resolved.TryGetValue(type, out var resolved))
        {
            resolved = new Resolved(InjectionPlan.For(type));
            _resolved.Add(type, resolved);
        }
        _lastResolved = resolved;
        return resolved;
    }

    /// <summary>The general path: each member looked up on its own, optional ones left alone when unbound, missing ones reported.</summary>
    private void InjectOneByOne(object target, List<string>? errors, InjectionPlan plan)
    {
        var members = plan.Members;
        for (var i = 0; i < members.Length; i++)
        {
            var m = members[i];
            if (TryFind(m.Key, out var value)) m.Set!(target, value);
            else if (!m.Optional) Report(errors, Missing(target, m));
        }
        var methods = plan.Methods;
        for (var i = 0; i < methods.Length; i++)
        {
            var method = methods[i];
            var args = new object?[method.Parameters.Length];
            var complete = true;
            for (var j = 0; j < args.Length; j++)
            {
                var p = method.Parameters[j];
                if (TryFind(p.Key, out var value)) args[j] = value;
                else if (p.Optional) args[j] = p.DefaultValue;
                else { complete = false; Report(errors, Missing(target, p)); }
            }
            if (complete) method.Call(target, args);
        }
    }

    internal static string Describe(object target) => target switch
    {
        Component { IsAttached: true } c => $"{c.GetType().Name} on '{c.SceneObject.Path}'" + (c.SceneObject.Scene is { } s ? $" in scene '{s.Name}'" : "") + SourceLines.Suffix(c),
        Component c => $"{c.GetType().Name} (not on an object)",
        _ => target.GetType().Name,
    };

    private string Missing(object target, InjectedMember m) =>
        $"{Describe(target)}: {m.Kind} '{m.Name}' needs {m.Key}, but nothing is bound for it in {Name} or any context around it.";

    private static void Report(List<string>? errors, string message)
    {
        if (errors is null) throw new InjectionException(message);
        errors.Add(message);
    }

    private string Who() => _installing is null ? "code" : Describe(_installing);

    private MemoryPool<TValue> MakePool<TValue>(TValue template, int initialSize, Transform under, Type factory, string? id) where TValue : Component
    {
        var key = new BindingKey(factory, id);
        if (template is null) throw new InjectionException($"{Who()} binds {key} in {Name} with no template.");
        if (under is null) throw new InjectionException($"{Who()} binds {key} in {Name} with no transform to keep the pooled copies under.");
        if (initialSize < 0) throw new InjectionException($"{Who()} binds {key} in {Name} with a negative pool size ({initialSize}).");
        if (!template.IsAttached) throw new InjectionException($"{Who()} binds {key} in {Name} with a template component that sits on no object.");
        return new MemoryPool<TValue>(this, template, initialSize, under, key.ToString());
    }

    private void Warm(IPoolWarmUp pool)
    {
        if (_passDepth > 0) _coldPools.Add(pool);
        else pool.WarmUp();
    }

    private sealed record Binding(object Instance, string Source);

    /// <summary>
    /// What one type's plan found in this context: a value for every member and every method parameter. Complete
    /// when nothing is missing, so the whole target can be filled by one call.
    /// </summary>
    private sealed class Resolved(InjectionPlan plan)
    {
        public readonly InjectionPlan Plan = plan;
        public readonly object[] Values = new object[plan.Members.Length];
        public readonly object?[][] Arguments = Array.ConvertAll(plan.Methods, m => new object?[m.Parameters.Length]);
        public int Epoch = -1;
        public bool Complete;

        public void Refresh(Container context)
        {
            Epoch = Volatile.Read(ref _bindEpoch);
            var complete = true;
            var members = Plan.Members;
            for (var i = 0; i < members.Length; i++)
            {
                complete &= context.TryFind(members[i].Key, out var value);
                Values[i] = value;
            }
            var methods = Plan.Methods;
            for (var i = 0; i < methods.Length; i++)
            {
                var ps = methods[i].Parameters;
                for (var j = 0; j < ps.Length; j++)
                {
                    if (context.TryFind(ps[j].Key, out var value)) Arguments[i][j] = value;
                    else if (ps[j].Optional) Arguments[i][j] = ps[j].DefaultValue;
                    else complete = false;
                }
            }
            Complete = complete;
        }
    }

    /// <summary>A small number per type, so that plain resolves index an array instead of hashing a key.</summary>
    private static class TypeSlots
    {
        private static readonly Dictionary<Type, int> Slots = new();

        public static int Of(Type type)
        {
            lock (Slots)
            {
                if (!Slots.TryGetValue(type, out var slot)) Slots.Add(type, slot = Slots.Count);
                return slot;
            }
        }
    }

    private static class TypeSlot<T>
    {
        public static readonly int Index = TypeSlots.Of(typeof(T));
    }

    private static class Maker<T> where T : class, new()
    {
        public static readonly Func<T> Make = Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();
    }
}
