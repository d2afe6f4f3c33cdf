namespace Bramble;

/// <summary>Keys of the progress store; the numbers are stored in the save file and never change.</summary>
public enum DataMainPeremen
{
    nLevel = 10,
    countCoin = 20,
    speed = 30,
    difficulty = 40,
}
