using Loam.Injection;

namespace Bramble;

/// <summary>
/// Base of a service: a component that is also an installer of the injection container. When its context installs,
/// the registration hook binds <typeparamref name="T"/> to this very instance, so that every consumer that asks
/// for a <typeparamref name="T"/> receives it. Subscriptions are kept and dropped like those of
/// <see cref="AbstractBehaviour"/>.
/// </summary>
public abstract class AbstractService<T> : InstallerBehaviour where T : class
{
    private ObserverHandleManager? observers;

    /// <summary>The service's subscriptions, made on first use.</summary>
    protected ObserverHandleManager Observers => observers ??= new ObserverHandleManager();

    /// <summary>Subscribes this service, viewed as an <typeparamref name="O"/>, to <paramref name="observable"/>.</summary>
    protected ObserverHandle Observe<O>(IObserverList<O> observable) => Observers.Observe(observable, (O)(object)this);

    /// <summary>The registration hook: binds <typeparamref name="T"/> to this very instance.</summary>
    public override void InstallBindings() => Container.Bind<T>((T)(object)this);

    /// <inheritdoc/>
    protected override void OnEnable() { }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        observers?.Clear();
    }
}
