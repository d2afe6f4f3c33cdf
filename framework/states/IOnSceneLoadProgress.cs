namespace Bramble;

/// <summary>Every frame of a running engine load, with its progress (0 to 1).</summary>
public interface IOnSceneLoadProgress
{
    void Do(float progress);
}
