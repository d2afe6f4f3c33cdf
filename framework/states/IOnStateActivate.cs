namespace Bramble;

/// <summary>The state was pushed (activated).</summary>
public interface IOnStateActivate
{
    void Do();
}
