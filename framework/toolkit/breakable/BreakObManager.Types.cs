namespace Bramble;

public partial class BreakObManager
{
    /// <summary>What a break knocks out.</summary>
    public enum TypeBreakOb
    {
        /// <summary>A cluster of blocks around the impact point; the rest of the object is rebuilt around the hole.</summary>
        part = 0,

        /// <summary>The whole object, as a grid of blocks.</summary>
        all = 10,
    }

    /// <summary>How thick the built pieces are.</summary>
    public enum TypeBackWall
    {
        /// <summary>Single-sided pieces.</summary>
        not = 0,

        /// <summary>A back face at the same place, facing the other way.</summary>
        thin = 10,

        /// <summary>A back shell moved inwards by the wall width, joined to the front by side walls.</summary>
        fat = 20,
    }

    /// <summary>How far the outer corners of a piece's edge triangles are pulled towards the piece.</summary>
    public enum Razrezaem
    {
        /// <summary>Exactly halfway.</summary>
        rovno_5 = 0,

        /// <summary>A fresh random fraction between 0.3 and 0.7 for each corner.</summary>
        random_3_7 = 1,
    }
}
