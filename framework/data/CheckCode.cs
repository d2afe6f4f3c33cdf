namespace Bramble;

/// <summary>
/// The check codes that guard stored integers and texts against hand edits. The constants are fixed for good:
/// every build must read the files of every other.
/// </summary>
internal static class CheckCode
{
    private const int Multiplier = 7919;
    private const int Addend = 1237;
    private const short Replacement = 4242;

    /// <summary>The code of <paramref name="number"/> under a key constant; 0 for an unguarded key.</summary>
    public static short Get_kodData(short shifr_class, int number)
    {
        if (shifr_class == 0) return 0;
        var raw = unchecked(number * Multiplier + Addend - shifr_class);
        var code = (short)(raw & 0xFFFF);
        return code == 0 ? Replacement : code;
    }

    /// <summary>The code a value of <paramref name="row"/> must carry.</summary>
    public static short For(DataMainSablon row, object value) => row.type switch
    {
        _ when row.shifr == 0 => 0,
        DataMainType.Float => 0,
        DataMainType.Int => Get_kodData(row.shifr, (int)value),
        DataMainType.String => Get_kodData(row.shifr, ((string)value).Length),
        DataMainType.Bool => Get_kodData(row.shifr, (bool)value ? 1 : 0),
        _ => 0,
    };
}
