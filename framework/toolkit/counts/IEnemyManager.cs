namespace Bramble;

/// <summary>Counts the living enemies of a scene and tells when the count changes and when the last one is gone.</summary>
public interface IEnemyManager
{
    /// <summary>Told the count after every add (a repeated one included) and every death.</summary>
    ObserverList<IOnChangeCountEnemy> OnChangeCountEnemy { get; }

    /// <summary>Told when a death leaves no enemy.</summary>
    ObserverList<IOnAllEnemysDie> OnAllEnemysDie { get; }

    /// <summary>The number of living enemies.</summary>
    int GetCountEnemy();

    /// <summary>A registered enemy died; an unregistered one changes nothing.</summary>
    void EnemyDie(IEnemy enemy);

    /// <summary>Registers an enemy (once; a repeated add only tells the count again).</summary>
    void EnemyAdd(IEnemy enemy);
}
