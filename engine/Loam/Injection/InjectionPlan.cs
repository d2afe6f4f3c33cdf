/*
 * Turns the [Inject] marks of a type into compiled delegates and keeps one plan per type in a
 * static cache. For looks the type up; on a miss, Build walks the inheritance chain, checks the
 * marked members and describes them as InjectedMember and InjectedMethod entries. A caller finds
 * values by each entry's Key, then hands them over together through Fill or Make, or singly
 * through Set, and runs the methods through Call. Value arrays are matched to Members and
 * Parameters by position alone, so both sides must keep the same order.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Loam.Scenes;

namespace Loam.Injection;

/// <summary>
/// What injecting one type takes: its marked members with compiled setters, found once per type and cached, so
/// that injecting afterwards is a dictionary lookup per member and a delegate call.
/// </summary>
internal sealed class InjectionPlan
{
    private static readonly ConcurrentDictionary<Type, InjectionPlan> Cache = new();

    private InjectionPlan(Type type, InjectedMember[] members, InjectedMethod[] methods)
    {
        Type = type;
        Members = members;
        Methods = methods;
        // Null when there are no members, so callers must check before invoking. The delegate
        // assigns every member without skipping optional ones: a null passed for an unbound
        // reference member would overwrite its initial value. Such a target needs Set per member
        // instead.
        Fill = members.Length == 0 ? null : FillAll(type, members);
    }

    /// <summary>
    /// Sets every member at once from values found for <see cref="Members"/>, in order. Only for a target of exactly
    /// <see cref="Type"/> and values of the members' types (bindings are checked against their type when made).
    /// </summary>
    public Action<object, object[]>? Fill { get; }

    /// <summary>
    /// Compiled on first use of Make, because a type without a parameterless constructor can still
    /// have a plan and be filled; it fails only when Make is asked for.
    /// </summary>
    private Func<object[], object>? _make;

    /// <summary>Makes a <see cref="Type"/> with its parameterless constructor and sets its members from the values, as <see cref="Fill"/> does.</summary>
    public Func<object[], object> Make => _make ??= MakeAndFill(Type, Members);

    public Type Type { get; }

    /// <summary>Fields and properties, base classes first.</summary>
    public InjectedMember[] Members { get; }

    /// <summary>Methods, base classes first; called after the members.</summary>
    public InjectedMethod[] Methods { get; }

    public bool IsEmpty => Members.Length == 0 && Methods.Length == 0;

    /// <summary>
    /// Threads that miss together may each run Build, but all receive the one plan that was stored.
    /// A Build that throws stores nothing, so a badly marked type fails again on the next call.
    /// </summary>
    public static InjectionPlan For(Type type) => Cache.TryGetValue(type, out var plan) ? plan : Cache.GetOrAdd(type, Build);

    private static InjectionPlan Build(Type type)
    {
        var chain = new List<Type>();
        // Stops below the engine's base classes, whose own members are therefore not searched. For
        // B : A : Behaviour the chain is [B, A], reversed to [A, B] so that base members come
        // first.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        // DeclaredOnly makes each level report its own members, including private ones of base
        // classes that reflection on the derived type would leave out. Static is included so that
        // a marked static member raises an error rather than being silently ignored.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new List<InjectedMember>();
        var methods = new List<InjectedMethod>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                var a = f.GetCustomAttribute<InjectAttribute>();
                if (a is null) continue;
                if (f.IsStatic) throw new InjectionException($"{type.Name}: field '{f.Name}' is marked [Inject] but is static.");
                if (f.IsInitOnly) throw new InjectionException($"{type.Name}: field '{f.Name}' is marked [Inject] but is read-only.");
                // The lambda postpones compiling a single setter until Set is read; Member is what
                // FillAll and MakeAndFill build their assignments from.
                members.Add(new InjectedMember("field", f.Name, f.FieldType, a, () => FieldSetter(f)) { Member = f });
            }
            foreach (var p in t.GetProperties(flags))
            {
                var a = p.GetCustomAttribute<InjectAttribute>();
                if (a is null) continue;
                // A private setter is accepted. A getter-only property yields null here and is
                // rejected below, as is an indexer, whose setter would need an index argument.
                var setter = p.GetSetMethod(nonPublic: true);
                if (setter is null || setter.IsStatic || p.GetIndexParameters().Length > 0)
                    throw new InjectionException($"{type.Name}: property '{p.Name}' is marked [Inject] but has no instance setter.");
                members.Add(new InjectedMember("property", p.Name, p.PropertyType, a, () => PropertySetter(p)) { Member = p });
            }
            foreach (var m in t.GetMethods(flags))
            {
                // The lookup also sees a mark inherited from an overridden method. When the base
                // definition is marked, its entry alone is kept, and calling that entry reaches
                // the override through virtual dispatch.
                if (m.GetCustomAttribute<InjectAttribute>() is null) continue;
                if (m.IsStatic || m.IsGenericMethodDefinition)
                    throw new InjectionException($"{type.Name}: method '{m.Name}' is marked [Inject] but is static or generic.");
                // An override marked again would otherwise be called once per level of the chain.
                if (m.GetBaseDefinition() != m && m.GetBaseDefinition().IsDefined(typeof(InjectAttribute))) continue;
                var ps = m.GetParameters();
                var args = new InjectedMember[ps.Length];
                for (var i = 0; i < ps.Length; i++)
                {
                    // An unmarked parameter is resolved without an identifier and is optional
                    // exactly when it has a default: Setup(IClock clock, int size = 3) needs clock
                    // but can fall back to 3. A parameter's own [Inject] takes over entirely, so
                    // it stays required despite a default unless it sets Optional.
                    var pa = ps[i].GetCustomAttribute<InjectAttribute>() ?? new InjectAttribute { Optional = ps[i].HasDefaultValue };
                    if (ps[i].ParameterType.IsByRef) throw new InjectionException($"{type.Name}: method '{m.Name}' has a by-reference parameter '{ps[i].Name}'.");
                    args[i] = new InjectedMember("parameter", $"{m.Name}({ps[i].Name})", ps[i].ParameterType, pa, null)
                    {
                        DefaultValue = ps[i].HasDefaultValue ? ps[i].DefaultValue : null,
                    };
                }
                methods.Add(new InjectedMethod(m.Name, args, MethodCaller(m)));
            }
        }
        return new InjectionPlan(type, members.ToArray(), methods.ToArray());
    }

    /// <summary>
    /// Selects the overload with one type parameter taking an object, not the by-reference As with
    /// two.
    /// </summary>
    private static readonly MethodInfo UnsafeAs = typeof(Unsafe).GetMethod(nameof(Unsafe.As), 1, [typeof(object)])!;

    /// <summary>One delegate for all members: a call and no cast per member, since plan and bindings already vouch for the types.</summary>
    private static Action<object, object[]> FillAll(Type type, InjectedMember[] members)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var values = Expression.Parameter(typeof(object[]), "values");
        var typed = Expression.Variable(type, "typed");
        var body = new List<Expression> { Expression.Assign(typed, As(target, type)) };
        for (var i = 0; i < members.Length; i++)
        {
            // Slot i belongs to members[i]; an array that is too short throws while filling, after
            // earlier members were already set.
            var value = As(Expression.ArrayIndex(values, Expression.Constant(i)), members[i].Type);
            body.Add(members[i].Member switch
            {
                FieldInfo f => Expression.Assign(Expression.Field(typed, f), value),
                PropertyInfo p => Expression.Call(typed, p.GetSetMethod(true)!, value),
                _ => throw new InvalidOperationException(members[i].Name),
            });
        }
        return Expression.Lambda<Action<object, object[]>>(Expression.Block([typed], body), target, values).Compile();
    }

    private static Func<object[], object> MakeAndFill(Type type, InjectedMember[] members)
    {
        var values = Expression.Parameter(typeof(object[]), "values");
        var made = Expression.Variable(type, "made");
        var body = new List<Expression> { Expression.Assign(made, Expression.New(type)) };
        for (var i = 0; i < members.Length; i++)
        {
            var value = As(Expression.ArrayIndex(values, Expression.Constant(i)), members[i].Type);
            body.Add(members[i].Member switch
            {
                FieldInfo f => Expression.Assign(Expression.Field(made, f), value),
                PropertyInfo p => Expression.Call(made, p.GetSetMethod(true)!, value),
                _ => throw new InvalidOperationException(members[i].Name),
            });
        }
        // A block's value is that of its last expression, so this returns the new instance.
        body.Add(made);
        return Expression.Lambda<Func<object[], object>>(Expression.Block([made], body), values).Compile();
    }

    /// <summary>
    /// Reference types are reinterpreted with no runtime check, so a value of the wrong type would
    /// go unnoticed here. Value types must be unboxed, and a null for a non-nullable one throws.
    /// </summary>
    private static Expression As(Expression value, Type type) =>
        type.IsValueType ? Expression.Convert(value, type) : Expression.Call(UnsafeAs.MakeGenericMethod(type), value);

    /// <summary>
    /// Uses checked casts, unlike FillAll, and casts the target to the declaring type, so it also
    /// works on instances of derived types.
    /// </summary>
    private static Action<object, object> FieldSetter(FieldInfo f)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var body = Expression.Assign(
            Expression.Field(Expression.Convert(target, f.DeclaringType!), f),
            Expression.Convert(value, f.FieldType));
        return Expression.Lambda<Action<object, object>>(body, target, value).Compile();
    }

    private static Action<object, object> PropertySetter(PropertyInfo p)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var body = Expression.Call(Expression.Convert(target, p.DeclaringType!), p.GetSetMethod(true)!, Expression.Convert(value, p.PropertyType));
        return Expression.Lambda<Action<object, object>>(body, target, value).Compile();
    }

    /// <summary>
    /// Unpacks args[i] into parameter i with a checked cast. A result returned by the method is
    /// discarded, since the delegate returns nothing.
    /// </summary>
    private static Action<object, object?[]> MethodCaller(MethodInfo m)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var ps = m.GetParameters();
        var call = Expression.Call(
            Expression.Convert(target, m.DeclaringType!), m,
            ps.Select((p, i) => (Expression)Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType)));
        return Expression.Lambda<Action<object, object?[]>>(call, target, args).Compile();
    }
}

/// <summary>One injected field, property or method parameter.</summary>
internal sealed class InjectedMember
{
    private readonly Func<Action<object, object>>? _makeSetter;
    private Action<object, object>? _set;

    // makeSetter compiles the setter, the first time the member is set on its own (most injections fill all members at once).
    public InjectedMember(string kind, string name, Type type, InjectAttribute attribute, Func<Action<object, object>>? makeSetter)
    {
        Kind = kind;
        Name = name;
        Type = type;
        Id = attribute.Id;
        Optional = attribute.Optional;
        // Built once here so that each injection can look the binding up without making a new key.
        Key = new BindingKey(type, attribute.Id);
        _makeSetter = makeSetter;
    }

    public string Kind { get; }
    public string Name { get; }
    public Type Type { get; }
    public string? Id { get; }
    public bool Optional { get; }
    public BindingKey Key { get; }
    /// <summary>
    /// Stays null for a method parameter, which has no setter and is passed through the method's
    /// Call.
    /// </summary>
    public Action<object, object>? Set => _set ??= _makeSetter?.Invoke();
    /// <summary>
    /// Null both when a parameter has no default and when its default is null.
    /// </summary>
    public object? DefaultValue { get; init; }

    /// <summary>The field or property (null for a method parameter).</summary>
    public MemberInfo? Member { get; init; }
}

/// <summary>One injected method and how to call it.</summary>
internal sealed record InjectedMethod(string Name, InjectedMember[] Parameters, Action<object, object?[]> Call);
