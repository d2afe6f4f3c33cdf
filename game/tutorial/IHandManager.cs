using System.Numerics;

namespace Graft;

/// <summary>
/// The tutorial hands over the game: tap hands, the figure-eight hand, the ping-pong hand and the follow hand.
/// Positions come as world points (<c>Mir</c>), screen pixels (<c>PIXEL</c>) or canvas units (<c>CANCAS</c>).
/// </summary>
public interface IHandManager
{
    /// <summary>Playback speed of the tap animation.</summary>
    float SPEED_ANIM { get; }

    /// <summary>Size of the tap-hand pool.</summary>
    int COUNT_HAND_ANIM { get; }

    /// <summary>A tap hand at a world position; one-shot hands go back to the pool when their tap ends.</summary>
    void TabMir(Vector3 posMir, bool isOneTab);

    /// <summary>A tap hand at a screen position.</summary>
    void TabPixel(Vector2 posPIXEL, bool isOneTab);

    /// <summary>A tap hand at a canvas position.</summary>
    void TabCanvas(Vector2 PosCANCAS, bool isOneTab);

    /// <summary>A one-shot tap hand reports that its tap has ended.</summary>
    void End_handAnimation(HandAnimation handAnimation);

    /// <summary>Removes every hand at once.</summary>
    void TurnOff();

    /// <summary>Shows the figure-eight hand.</summary>
    void ShowInfinity();

    /// <summary>Hides the figure-eight hand.</summary>
    void HideInfinity();

    /// <summary>Starts the hand that follows the player's finger.</summary>
    void ShowFollow();

    /// <summary>Stops the follow hand.</summary>
    void HideFollow();

    /// <summary>The ping-pong hand between two world points, <paramref name="dur"/> seconds each way.</summary>
    void PingPongMir(Vector3 pos1Mir, Vector3 pos2Mir, float dur);

    /// <summary>The ping-pong hand between two screen points.</summary>
    void PingPongPixel(Vector2 pos1PIXEL, Vector2 pos2PIXEL, float dur);

    /// <summary>The ping-pong hand between two canvas points.</summary>
    void PingPongCanvas(Vector2 pos1CANCAS, Vector2 pos2CANCAS, float dur);

    /// <summary>Hides the ping-pong hand.</summary>
    void PingPongEnd();
}
