namespace Graft.Launch;

/// <summary>
/// The factors of a ride's score, each from 0 to 1: drops taken (growth), the halves grafted on (shape), the trunk's
/// colour cells, the balls, the toppers and the toxic patches.
/// </summary>
public readonly record struct ScoreParts(float Growth, float Shape, float Colour, float Balls, float Toppers, float Toxic)
{
    /// <summary>The names of the factors, as the report prints them.</summary>
    public static readonly string[] Names = ["drops", "shape", "colour", "balls", "toppers", "toxic"];

    public float this[int i] => i switch
    {
        0 => Growth, 1 => Shape, 2 => Colour, 3 => Balls, 4 => Toppers, 5 => Toxic,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>The index of the factor that cost most (the smallest), or -1 when none cost anything.</summary>
    public int Costliest
    {
        get
        {
            var best = -1;
            var lowest = 1f - 1e-4f;
            for (var i = 0; i < Names.Length; i++)
                if (this[i] < lowest) (best, lowest) = (i, this[i]);
            return best;
        }
    }
}
