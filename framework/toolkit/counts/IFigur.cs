using System.Numerics;

namespace Bramble;

/// <summary>A levelled figure counted by <see cref="IFigurManager"/> and searched for by level and position.</summary>
public interface IFigur
{
    /// <summary>The figure's level.</summary>
    int LevelFigur { get; }

    /// <summary>Registers the figure with the scene's figure registry.</summary>
    void RegistationFigur();

    /// <summary>The figure's world position.</summary>
    Vector3 GetPos();
}
