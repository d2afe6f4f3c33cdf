using Bramble;

namespace Graft;

/// <summary>
/// The stored progress as the game can play it. A save may hold any number (a hand edit, an earlier build, a win of
/// the last level), so every reader goes through here: a level from 1 to <see cref="MaxLevel"/>, a speed factor
/// within the game manager's bounds, a difficulty from 0 to 1.
/// </summary>
public static class Progress
{
    /// <summary>The highest level number; winning it plays it again. Six digits still fit the level label.</summary>
    public const int MaxLevel = 999_999;

    /// <summary>The difficulty stays within these bounds, both included.</summary>
    public const float DifficultyMin = 0f, DifficultyMax = 1f;

    /// <summary>The current level, 1 to <see cref="MaxLevel"/>.</summary>
    public static int Level(IDataMainManager data) =>
        Math.Clamp((int)data.GetDataMain(DataMainPeremen.nLevel)!, 1, MaxLevel);

    /// <summary>The speed factor, within <see cref="GameManager.SpeedMin"/> and <see cref="GameManager.SpeedMax"/>.</summary>
    public static float Speed(IDataMainManager data)
    {
        var speed = (float)data.GetDataMain(DataMainPeremen.speed)!;
        return float.IsFinite(speed) ? Math.Clamp(speed, GameManager.SpeedMin, GameManager.SpeedMax) : (float)DataMain.dictionary[DataMainPeremen.speed].defaultFist;
    }

    /// <summary>Whether <paramref name="value"/> is a value the game can play for <paramref name="key"/>; null if so, else the allowed range.</summary>
    public static string? OutOfRange(DataMainPeremen key, object value) => (key, value) switch
    {
        (DataMainPeremen.nLevel, int n) when n is < 1 or > MaxLevel => $"from 1 to {MaxLevel}",
        (DataMainPeremen.countCoin, int c) when c < 0 => "0 or more",
        (DataMainPeremen.speed, float f) when !(f >= GameManager.SpeedMin && f <= GameManager.SpeedMax) => $"from {GameManager.SpeedMin} to {GameManager.SpeedMax}",
        (DataMainPeremen.difficulty, float f) when !(f >= DifficultyMin && f <= DifficultyMax) => $"from {DifficultyMin} to {DifficultyMax}",
        _ => null,
    };
}
