namespace Bramble;

/// <summary>Every physics step, for running states.</summary>
public interface IOnFixedUpdate
{
    void Do();
}
