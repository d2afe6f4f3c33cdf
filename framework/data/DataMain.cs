namespace Bramble;

/// <summary>The template of the progress store: which keys exist, their types, defaults and check constants.</summary>
public static class DataMain
{
    /// <summary>The template rows.</summary>
    public static readonly IReadOnlyDictionary<DataMainPeremen, DataMainSablon> dictionary = new Dictionary<DataMainPeremen, DataMainSablon>
    {
        [DataMainPeremen.nLevel] = new(DataMainType.Int, 1, 911),
        [DataMainPeremen.countCoin] = new(DataMainType.Int, 100, 3571),
        [DataMainPeremen.speed] = new(DataMainType.Float, 1.0f, 0),
        [DataMainPeremen.difficulty] = new(DataMainType.Float, 0.5f, 0),
    };

    /// <summary>The runtime type a row of <paramref name="type"/> accepts and stores.</summary>
    public static Type ClrType(DataMainType type) => type switch
    {
        DataMainType.Int => typeof(int),
        DataMainType.Bool => typeof(bool),
        DataMainType.String => typeof(string),
        DataMainType.Float => typeof(float),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };
}
