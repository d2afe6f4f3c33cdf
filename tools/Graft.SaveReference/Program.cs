/*
 * Each recipe line is handled on its own: Main cuts it at spaces, Parse turns each word after the
 * first into a key and an entry, and the filled dictionary goes through BinaryFormatter into one
 * file. The enum and the nested struct belong to the output format, since the stream records type
 * and field names, so renaming or moving them changes the files. A malformed write throws and ends
 * the run, leaving the files of earlier lines in place.
 */
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Bramble;

// The store's key and entry types, as the game declares them (same names, same library name).
public enum DataMainPeremen { nLevel = 10, countCoin = 20, speed = 30, difficulty = 40 }

public class DataMainManager
{
    [Serializable]
    public struct ST
    {
        /// <summary>
        /// Boxed, so the stream keeps the runtime type: Int16:3 and Int32:3 give different files.
        /// </summary>
        public object? v;
        public short s;
    }
}

/// <summary>
/// Reads the store recipes (one store a line: a name, then key=Type:value@code writes in order) and writes each
/// store with the platform serializer as NAME.bin beside the recipe file.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Graft.SaveReference RECIPES.txt");
            return 2;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(args[0]))!;
        foreach (var raw in File.ReadAllLines(args[0]))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var map = new Dictionary<DataMainPeremen, DataMainManager.ST>();
            foreach (var write in words.Skip(1))
            {
                var (key, st) = Parse(write);
                // The indexer lets a later write to the same key replace the earlier one, where
                // Add would throw.
                map[key] = st;
            }
            using var file = File.Create(Path.Combine(dir, words[0] + ".bin"));
#pragma warning disable SYSLIB0011
            new BinaryFormatter().Serialize(file, map);
#pragma warning restore SYSLIB0011
            Console.WriteLine($"{words[0]}.bin: {file.Length} bytes");
        }
        return 0;
    }

    private static (DataMainPeremen, DataMainManager.ST) Parse(string write)
    {
        var eq = write.IndexOf('=');
        var colon = write.IndexOf(':', eq);
        // The last '@' counts, so a String may hold one if a code follows: a@b@5 gives the text
        // a@b and code 5.
        var at = write.LastIndexOf('@');
        var keyText = write[..eq];
        // Keys may be numbers or names: 10 and nLevel give the same key, and a number the enum
        // lacks is kept as it is.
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
            _ => throw new FormatException($"unknown type {type} in '{write}'"),
        };
        return (key, new DataMainManager.ST { v = v, s = code });
    }
}
