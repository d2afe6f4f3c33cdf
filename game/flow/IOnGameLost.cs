namespace Graft;

/// <summary>The level was lost; <paramref name="nOldLevel"/> is its number, which stays the stored level.</summary>
public interface IOnGameLost
{
    void Do(int nOldLevel);
}
