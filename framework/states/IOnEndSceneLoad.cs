namespace Bramble;

/// <summary>After a scene load; the routine waits until the returned task finished.</summary>
public interface IOnEndSceneLoad
{
    Task Do();
}
