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
    public static int Run(string[] words, string dataDir, TextWriter output, TextWriter error, IFileSystem? files = null)
    {
        var store = new DataMainManager
        {
            DataFolder = dataDir,
            Preferences = new PreferencesStore(Path.Combine(dataDir, "preferences.json"), files),
            FileSystem = files ?? DiskFileSystem.Instance,
        };
        try
        {
            return Run(words, store, output, error);
        }
        catch (DataFolderException e)
        {
            // Nothing was changed: the previous save is still the one that loads.
            error.WriteLine($"graft save: {e.Message}");
            return 1;
        }
    }

    private static int Run(string[] words, DataMainManager store, TextWriter output, TextWriter error)
    {
        switch (words)
        {
            case ["save", "show"]:
                // Read only: a folder of another data version shows what the game would start with; one whose version
                // cannot be read shows its save, as the game keeps it.
                if (!store.Preferences!.TryGetInt(DataMainManager.VersionKey, out var version) || version == store.VERSION_DATA_MAIN)
                    store.UseLoaded(store.Load());
                output.WriteLine(Show(store));
                return 0;
            case ["save", "set", var key, var value]:
                // A key is one name as written: the enumeration's parser would also take numbers and "a,b" flag lists.
                if (!Enum.GetNames<DataMainPeremen>().Contains(key) || !DataMain.dictionary.TryGetValue(Enum.Parse<DataMainPeremen>(key), out var row))
                    return Fail(error, $"unknown key '{key}'; keys: {string.Join(", ", DataMain.dictionary.Keys)}");
                if (Parse(row.type, value) is not { } parsed)
                    return Fail(error, $"'{value}' is not a value of type {row.type} for {key}");
                var k = Enum.Parse<DataMainPeremen>(key);
                if (Graft.Progress.OutOfRange(k, parsed) is { } range)
                    return Fail(error, $"{key} must be {range}, not {value}");
                store.Open();
                store.SetDataMain(k, parsed, false);
                store.SaveOrThrow();
                output.WriteLine(Show(store));
                return 0;
            case ["save", "reset"]:
                store.Open();
                store.Reset();
                if (store.SaveError is { } failed) throw failed;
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

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"graft save: {message}");
        return 2;
    }
}
