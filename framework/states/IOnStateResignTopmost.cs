namespace Bramble;

/// <summary>The state stopped being the top of the stack.</summary>
public interface IOnStateResignTopmost
{
    void Do();
}
