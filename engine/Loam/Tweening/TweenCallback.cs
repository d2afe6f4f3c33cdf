namespace Loam.Tweening;

/// <summary>
/// A callback with its state: the user's delegate travels as the state of a shared invoker, so plain and
/// state-passing callbacks are stored the same way and registering one allocates nothing.
/// </summary>
internal struct TweenCallback
{
    private static readonly Action<object?> InvokeAction = static a => ((Action)a!)();

    public Action<object?>? Function;
    public object? State;

    public readonly bool IsSet => Function is not null;

    public static TweenCallback Of(Action? action) =>
        action is null ? default : new TweenCallback { Function = InvokeAction, State = action };

    public static TweenCallback Of<T>(T state, Action<T>? action) where T : class =>
        // An Action<T> over a reference type has the calling convention of an Action<object?>; the state is
        // always the T it was registered with, so the reinterpretation never sees another type.
        action is null ? default : new TweenCallback { Function = System.Runtime.CompilerServices.Unsafe.As<Action<object?>>(action), State = state };

    public readonly void Invoke() => Function?.Invoke(State);
}
