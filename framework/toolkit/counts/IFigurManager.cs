using System.Numerics;

namespace Bramble;

/// <summary>Counts the figures of a scene, destroys the ones that die, and finds the nearest figure of a level.</summary>
public interface IFigurManager
{
    /// <summary>Told the count after every add (a repeated one included) and every death.</summary>
    ObserverList<IOnChangeCountFigur> OnChangeCountFigur { get; }

    /// <summary>Told when a death leaves no figure.</summary>
    ObserverList<IOnAllFigursDie> OnAllFigursDie { get; }

    /// <summary>The number of figures left.</summary>
    int GetCountFigur();

    /// <summary>A registered figure dies: it is removed and disposed; an unregistered one is left alone.</summary>
    void FigurDie(IFigur figur);

    /// <summary>Registers a figure (once; a repeated add only tells the count again).</summary>
    void FigurAdd(IFigur figur);

    /// <summary>
    /// The position of the registered figure of level <paramref name="LevelFigur"/> nearest to <paramref name="fromPos"/>
    /// and closer than 10 units, or (0, 0, 0) when there is none.
    /// </summary>
    Vector3 FindByFigur(Vector3 fromPos, int LevelFigur);
}
