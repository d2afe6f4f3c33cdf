namespace Bramble;

/// <summary>Just before the engine load of the next scene starts.</summary>
public interface IOnCurrentSceneUnload
{
    void Do();
}
