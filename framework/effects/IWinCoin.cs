using System.Numerics;

namespace Bramble;

/// <summary>One reward coin on the screen canvas; it goes back to its pool by itself when its flight ends.</summary>
public interface IWinCoin
{
    /// <summary>A payout coin: hidden at <paramref name="posStartCanvas"/>, then it pops out, scatters, rests and flies to the coin counter.</summary>
    void ShowGo(Vector2 posStartCanvas);

    /// <summary>A spent coin: it flies from the coin counter to <paramref name="posFinishCanvas"/> in <paramref name="TimeGo"/> seconds.</summary>
    void Target4_to_posCan(Vector2 posFinishCanvas, float TimeGo);
}
