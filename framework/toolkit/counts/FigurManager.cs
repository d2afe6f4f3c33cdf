using System.Numerics;

namespace Bramble;

/// <summary>
/// The registry of figures. It counts like <see cref="EnemyManager"/>, and a figure's death also disposes it (its
/// object is destroyed) before the observers hear the new count. Figures are found by level within 10 units.
/// </summary>
public class FigurManager : AbstractService<IFigurManager>, IFigurManager
{
    /// <summary>Squared reach of <see cref="FindByFigur"/>: figures must be closer than 10 units.</summary>
    private const float FindReachSquared = 100f;

    private readonly ObserverList<IOnChangeCountFigur> onChangeCountFigur = new();
    private readonly ObserverList<IOnAllFigursDie> onAllFigursDie = new();

    /// <summary>The figures left.</summary>
    public readonly HashSet<IFigur> figurS = new();

    /// <inheritdoc/>
    public ObserverList<IOnChangeCountFigur> OnChangeCountFigur => onChangeCountFigur;

    /// <inheritdoc/>
    public ObserverList<IOnAllFigursDie> OnAllFigursDie => onAllFigursDie;

    /// <inheritdoc/>
    public int GetCountFigur() => figurS.Count;

    /// <inheritdoc/>
    public void FigurAdd(IFigur figur)
    {
        figurS.Add(figur);
        TellCount();
    }

    /// <inheritdoc/>
    public void FigurDie(IFigur figur)
    {
        if (!figurS.Remove(figur)) return;
        (figur as IDisposable)?.Dispose();
        TellCount();
        if (figurS.Count == 0)
            foreach (var o in onAllFigursDie.Enumerate()) o.Do();
    }

    /// <inheritdoc/>
    public Vector3 FindByFigur(Vector3 fromPos, int LevelFigur)
    {
        var best = Vector3.Zero;
        var bestDistance = FindReachSquared;
        foreach (var figur in figurS)
        {
            if (figur.LevelFigur != LevelFigur) continue;
            var pos = figur.GetPos();
            var distance = Vector3.DistanceSquared(fromPos, pos);
            if (distance >= bestDistance) continue;
            best = pos;
            bestDistance = distance;
        }
        return best;
    }

    private void TellCount()
    {
        var count = figurS.Count;
        foreach (var o in onChangeCountFigur.Enumerate()) o.Do(count);
    }
}
