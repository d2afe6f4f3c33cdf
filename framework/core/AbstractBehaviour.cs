using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Base of a plain component: it keeps the component's subscriptions and drops all of them when the component
/// is disabled. Derived components subscribe in their enable hook and never unsubscribe by hand.
/// </summary>
public abstract class AbstractBehaviour : Behaviour
{
    private ObserverHandleManager? observers;

    /// <summary>The component's subscriptions, made on first use.</summary>
    protected ObserverHandleManager Observers => observers ??= new ObserverHandleManager();

    /// <summary>Subscribes this component, viewed as an <typeparamref name="O"/>, to <paramref name="observable"/>.</summary>
    protected ObserverHandle Observe<O>(IObserverList<O> observable) => Observers.Observe(observable, (O)(object)this);

    /// <summary>Subscribes with the caller's handle variable (made if empty, reused if it holds a free handle).</summary>
    protected void Observe<O>(ref ObserverHandle? handle, IObserverList<O> observable) => Observers.Observe(ref handle, observable, (O)(object)this);

    /// <summary>Ends one subscription; null is ignored.</summary>
    protected void Unobserve(ObserverHandle? handle) => Observers.Unobserve(handle);

    /// <inheritdoc/>
    protected override void OnEnable() { }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        observers?.Clear();
    }
}
