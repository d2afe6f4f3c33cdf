using System.Globalization;
using System.Text.Json;
using Bramble;
using Loam.Devices;

namespace Graft.App;

/// <summary>
/// "save show | set KEY VALUE | reset": reads and edits the progress the way the game does, for players and support.
/// </summary>
internal static class SaveCommand
{
    public static int Run(string[] words, string dataDir, TextWriter output, TextWriter error)
    {
        var store = new DataMainManager
        {
            DataFolder = dataDir,
            Preferences = new PreferencesStore(Path.Combine(dataDir, "preferences.json")),
        };
        switch (words)
        {
            case ["save", "show"]:
                // Read only: a folder of another data version shows what the game would start with.
                var prefs = store.Preferences;
                if (prefs.HasKey(DataMainManager.VersionKey) && prefs.GetInt(DataMainManager.VersionKey) == store.VERSION_DATA_MAIN)
                    store.UseLoaded(store.Load());
                output.WriteLine(Show(store));
                return 0;
            case ["save", "set", var key, var value]:
                if (key.Length == 0 || !char.IsLetter(key[0]) || !Enum.TryParse<DataMainPeremen>(key, ignoreCase: false, out var k) || !DataMain.dictionary.TryGetValue(k, out var row))
                    return Fail(error, $"unknown key '{key}'; keys: {string.Join(", ", DataMain.dictionary.Keys)}");
                if (Parse(row.type, value) is not { } parsed)
                    return Fail(error, $"'{value}' is not a value of type {row.type} for {key}");
                if (OutOfRange(k, parsed) is { } range)
                    return Fail(error, $"{key} must be {range}, not {value}");
                store.Open();
                store.SetDataMain(k, parsed, true);
                output.WriteLine(Show(store));
                return 0;
            case ["save", "reset"]:
                store.Open();
                store.Reset();
                output.WriteLine(Show(store));
                return 0;
            default:
                return Fail(error, "usage: save show | save set KEY VALUE | save reset  [--data-dir DIR]");
        }
    }

    private static string Show(DataMainManager store)
    {
        var values = new Dictionary<string, object?>();
        foreach (var key in DataMain.dictionary.Keys) values[key.ToString()] = store.GetDataMain(key);
        return JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true });
    }

    private static object? Parse(DataMainType type, string text) => type switch
    {
        DataMainType.Int => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null,
        DataMainType.Float => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null,
        DataMainType.Bool => bool.TryParse(text, out var b) ? b : null,
        DataMainType.String => text,
        _ => null,
    };

    /// <summary>What the game can play with: levels count from 1, the speed factor stays where wins and losses keep it.</summary>
    private static string? OutOfRange(DataMainPeremen key, object value) => (key, value) switch
    {
        (DataMainPeremen.nLevel, int n) when n < 1 => "1 or more",
        (DataMainPeremen.countCoin, int c) when c < 0 => "0 or more",
        (DataMainPeremen.speed, float f) when f < 0.7f || f > 1.5f => "from 0.7 to 1.5",
        _ => null,
    };

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"graft save: {message}");
        return 2;
    }
}
