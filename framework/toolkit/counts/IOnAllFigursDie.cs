namespace Bramble;

/// <summary>The last figure was destroyed.</summary>
public interface IOnAllFigursDie
{
    /// <summary>Called once for each fall of the count to zero.</summary>
    void Do();
}
