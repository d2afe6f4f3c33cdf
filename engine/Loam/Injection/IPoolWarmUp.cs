namespace Loam.Injection;

/// <summary>A pool whose initial copies are made once its context finished installing.</summary>
internal interface IPoolWarmUp
{
    void WarmUp();
}
