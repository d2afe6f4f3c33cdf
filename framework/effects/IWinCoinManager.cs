using System.Numerics;

namespace Bramble;

/// <summary>Reward coins on the screen canvas: payout bursts toward the coin counter and spend runs away from it.</summary>
public interface IWinCoinManager
{
    /// <summary>Seconds a burst coin stays hidden before it pops out.</summary>
    float TimeWait_1 { get; }

    /// <summary>Seconds of a burst coin's scatter.</summary>
    float TimeGo_2 { get; }

    /// <summary>The scatter radius in canvas units.</summary>
    float HieghtRect_2 { get; }

    /// <summary>Seconds a burst coin rests after its scatter.</summary>
    float TimeWait_3 { get; }

    /// <summary>Seconds of a burst coin's flight to the counter.</summary>
    float TimeGo_4 { get; }

    /// <summary>The coin counter's canvas position.</summary>
    Vector2 PosCanTarget_4 { get; }

    /// <summary>
    /// Bursts <paramref name="countCoin"/> coins from the screen point of the world point <paramref name="posMir"/> to the
    /// counter; <paramref name="callback"/> runs once, when they have arrived (also for no coins). The balance is not changed.
    /// </summary>
    void ShowWinCoin(Vector3 posMir, int countCoin, Action callback);

    /// <summary>
    /// Sends <paramref name="countCoin"/> coins one by one, a tenth of a second apart, from the counter to the canvas
    /// position (x, y of <paramref name="posCan"/>), each flight lasting <paramref name="TimeGo"/> seconds; each launch takes
    /// one coin from the balance, and the store is saved once after the last.
    /// </summary>
    void Target4_to_posCan(Vector3 posCan, int countCoin, float TimeGo);
}
