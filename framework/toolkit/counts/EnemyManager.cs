namespace Bramble;

/// <summary>
/// The registry of living enemies. Adding tells the count (even when the enemy was there already); a death of a
/// registered enemy tells the new count and, when none is left, the all-gone observers, once per fall to zero.
/// </summary>
public class EnemyManager : AbstractService<IEnemyManager>, IEnemyManager
{
    private readonly ObserverList<IOnChangeCountEnemy> onChangeCountEnemy = new();
    private readonly ObserverList<IOnAllEnemysDie> onAllEnemysDie = new();

    /// <summary>The living enemies.</summary>
    public readonly HashSet<IEnemy> enemyS = new();

    /// <inheritdoc/>
    public ObserverList<IOnChangeCountEnemy> OnChangeCountEnemy => onChangeCountEnemy;

    /// <inheritdoc/>
    public ObserverList<IOnAllEnemysDie> OnAllEnemysDie => onAllEnemysDie;

    /// <inheritdoc/>
    public int GetCountEnemy() => enemyS.Count;

    /// <inheritdoc/>
    public void EnemyAdd(IEnemy enemy)
    {
        enemyS.Add(enemy);
        TellCount();
    }

    /// <inheritdoc/>
    public void EnemyDie(IEnemy enemy)
    {
        if (!enemyS.Remove(enemy)) return;
        TellCount();
        if (enemyS.Count == 0)
            foreach (var o in onAllEnemysDie.Enumerate()) o.Do();
    }

    private void TellCount()
    {
        var count = enemyS.Count;
        foreach (var o in onChangeCountEnemy.Enumerate()) o.Do(count);
    }
}
