namespace Bramble;

/// <summary>The number of living enemies was told again (after an add or a death).</summary>
public interface IOnChangeCountEnemy
{
    /// <summary>Called with the number of living enemies.</summary>
    void Do(int CountEnemy);
}
