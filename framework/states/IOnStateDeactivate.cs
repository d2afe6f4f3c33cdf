namespace Bramble;

/// <summary>The state was popped (deactivated).</summary>
public interface IOnStateDeactivate
{
    void Do();
}
