namespace Bramble;

/// <summary>The last living enemy died.</summary>
public interface IOnAllEnemysDie
{
    /// <summary>Called once for each fall of the count to zero.</summary>
    void Do();
}
