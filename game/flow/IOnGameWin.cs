namespace Graft;

/// <summary>The level was won; <paramref name="nOldLevel"/> is its number (the store already holds the next one).</summary>
public interface IOnGameWin
{
    void Do(int nOldLevel);
}
