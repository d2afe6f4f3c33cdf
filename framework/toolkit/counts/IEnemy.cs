namespace Bramble;

/// <summary>An enemy counted by <see cref="IEnemyManager"/>; game enemies implement it and register themselves.</summary>
public interface IEnemy
{
    /// <summary>Registers the enemy with the scene's enemy registry.</summary>
    void RegistationEnemy();
}
