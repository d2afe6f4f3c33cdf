namespace Bramble;

/// <summary>The number of figures left was told again (after an add or a death).</summary>
public interface IOnChangeCountFigur
{
    /// <summary>Called with the number of figures left.</summary>
    void Do(int CountFigur);
}
