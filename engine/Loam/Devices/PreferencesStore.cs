using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Loam.Devices;

/// <summary>
/// A small persistent key-value store (integers, floats and texts) kept as a JSON file in the data folder.
/// Every change is written at once the safe way: a new file is flushed to disk, then renamed over the old one in one
/// step, so an interruption leaves either file whole. A missing or damaged file reads as empty; a change that cannot
/// be written throws <see cref="DataFolderException"/> and stays in memory.
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, JsonElement> _values = new();
    private readonly IFileSystem _fs;

    public PreferencesStore(string filePath, IFileSystem? fileSystem = null)
    {
        FilePath = filePath;
        _fs = fileSystem ?? DiskFileSystem.Instance;
        Load();
    }

    /// <summary>The file the preferences live in.</summary>
    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) => TryGetInt(key, out var i) ? i : fallback;

    /// <summary>
    /// The integer under <paramref name="key"/>; a whole number written with a fraction ("8.0") counts. False when
    /// there is none or it is not a whole 32-bit number.
    /// </summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Number) return false;
        if (v.TryGetInt32(out value)) return true;
        if (!v.TryGetDouble(out var d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string key, float fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Set(key, JsonSerializer.Serialize(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Set(string key, string json)
    {
        using var doc = JsonDocument.Parse(json);
        _values[key] = doc.RootElement.Clone();
        Save();
    }

    private void Load()
    {
        _values.Clear();
        // A new file that is still there is newer than the current one: its rename did not happen.
        foreach (var path in new[] { FilePath + ".new", FilePath })
        {
            try
            {
                if (!_fs.Exists(path)) continue;
                using var s = _fs.OpenRead(path);
                if (s.Length > 1 << 20) continue;
                using var doc = JsonDocument.Parse(s);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) continue;
                foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
                return;
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                _values.Clear();
            }
        }
    }

    private void Save()
    {
        var tmp = FilePath + ".new";
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var s = _fs.Create(tmp))
            {
                using (var w = new Utf8JsonWriter(s, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _values)
                    {
                        w.WritePropertyName(k);
                        v.WriteTo(w);
                    }
                    w.WriteEndObject();
                }
                _fs.Flush(s);
            }
            _fs.Move(tmp, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not DataFolderException)
        {
            throw new DataFolderException(FilePath, e);
        }
    }
}
