namespace Bramble;

/// <summary>Before a scene load; the load waits until the returned task finished.</summary>
public interface IOnBeginSceneLoad
{
    Task Do();
}
