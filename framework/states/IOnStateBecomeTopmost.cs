namespace Bramble;

/// <summary>The state became the top of the stack.</summary>
public interface IOnStateBecomeTopmost
{
    void Do();
}
