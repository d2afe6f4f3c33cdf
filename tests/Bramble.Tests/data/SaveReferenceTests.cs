using System.Globalization;

namespace Bramble.Tests.data;

/// <summary>
/// The store's writer against the platform serializer: each recipe in Fixtures/stores.txt was written once by
/// tools/Graft.SaveReference, and the same writes through <see cref="DataMainMap"/> must give the same bytes.
/// </summary>
public sealed class SaveReferenceTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "data", "Fixtures");

    public static TheoryData<string> Stores()
    {
        var data = new TheoryData<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(Folder, "stores.txt")))
            if (line.Trim() is { Length: > 0 } l && !l.StartsWith('#')) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void OurFileIsTheReferenceByteForByteAndReadsBackToTheSameBytes(string recipe)
    {
        var words = recipe.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var map = new DataMainMap();
        foreach (var write in words.Skip(1)) Apply(map, write);
        var reference = File.ReadAllBytes(Path.Combine(Folder, words[0] + ".bin"));

        Assert.Equal(Hex(reference), Hex(Write(map)));

        using var read = new MemoryStream(reference);
        Assert.True(SaveFile.TryRead(read, out var loaded));
        Assert.Equal(Hex(reference), Hex(Write(loaded)));
    }

    // The root's values: Version, a reference to the comparer (record 9, id 2), then HashSize.
    private static byte[] WithHashSize(string fixture, int hashSize)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Folder, fixture + ".bin"));
        for (var i = 0; i + 9 <= bytes.Length; i++)
            if (bytes[i] == 9 && BitConverter.ToInt32(bytes, i + 1) == 2)
            {
                BitConverter.GetBytes(hashSize).CopyTo(bytes, i + 5);
                return bytes;
            }
        throw new InvalidOperationException("no comparer reference");
    }

    public static TheoryData<string, byte[]> RefusedTables() => new()
    {
        // A 4-byte change of a good file: the pairs are there but the platform's reader would drop them.
        { "no table, three pairs", WithHashSize("first-win", 0) },
        { "a table, no pairs", WithHashSize("empty", 3) },
        { "a negative table", WithHashSize("first-win", -3) },
    };

    [Theory]
    [MemberData(nameof(RefusedTables))]
    public void ATableThatDisagreesWithItsPairsIsRefused(string what, byte[] bytes)
    {
        _ = what;
        Assert.False(SaveFile.TryRead(new MemoryStream(bytes), out var map));
        Assert.Equal(0, map.Count);
    }

    [Fact]
    public void ATableSmallerThanItsPairsIsRebuiltAsThePlatformWould()
    {
        // The platform's reader makes a table of at least the declared size, then grows it as the pairs go in.
        Assert.True(SaveFile.TryRead(new MemoryStream(WithHashSize("every-key", 1)), out var map));
        Assert.Equal(7, map.HashSize);
        Assert.True(SaveFile.TryRead(new MemoryStream(WithHashSize("first-win", 8)), out map));
        Assert.Equal(11, map.HashSize);
        Assert.Equal(Hex(WithHashSize("first-win", 11)), Hex(Write(map)));
    }

    [Fact]
    public void AValueOfAnotherPrimitiveTypeReadsAsItsDefaultAndIsKept()
    {
        // kinds.bin holds a Boolean where nLevel wants an Int32, a Double for speed and no value for difficulty.
        var m = new DataMainManager();
        Assert.True(SaveFile.TryRead(File.OpenRead(Path.Combine(Folder, "kinds.bin")), out var map));
        m.UseLoaded(map);
        Assert.Equal(1, m.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(1.0f, m.GetDataMain(DataMainPeremen.speed));
        Assert.Equal(0.5f, m.GetDataMain(DataMainPeremen.difficulty));
        Assert.Equal(1.25, map.Entries[2].Value.v);
    }

    private static byte[] Write(DataMainMap map)
    {
        var ms = new MemoryStream();
        SaveFile.Write(ms, map);
        return ms.ToArray();
    }

    // Hex lines of 16 bytes, so a difference shows where it is.
    private static string Hex(byte[] bytes) =>
        string.Join('\n', bytes.Chunk(16).Select((c, i) => $"{i * 16:x4}: {Convert.ToHexString(c)}"));

    private static void Apply(DataMainMap map, string write)
    {
        var eq = write.IndexOf('=');
        var colon = write.IndexOf(':', eq);
        var at = write.LastIndexOf('@');
        var keyText = write[..eq];
        var key = int.TryParse(keyText, out var n) ? (DataMainPeremen)n : Enum.Parse<DataMainPeremen>(keyText);
        var type = write[(eq + 1)..colon];
        var text = at > colon ? write[(colon + 1)..at] : write[(colon + 1)..];
        var code = at > colon ? short.Parse(write[(at + 1)..], CultureInfo.InvariantCulture) : (short)0;
        var c = CultureInfo.InvariantCulture;
        object? v = type switch
        {
            "Int32" => int.Parse(text, c),
            "Single" => float.Parse(text, c),
            "Boolean" => bool.Parse(text),
            "String" => text,
            "Double" => double.Parse(text, c),
            "Int64" => long.Parse(text, c),
            "Int16" => short.Parse(text, c),
            "Byte" => byte.Parse(text, c),
            "Null" => null,
            _ => throw new FormatException(type),
        };
        map.Set(key, new DataMainManager.ST { v = v, s = code });
    }
}
