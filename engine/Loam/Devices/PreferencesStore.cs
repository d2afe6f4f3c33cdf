using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Loam.Devices;

/// <summary>
/// A small persistent key-value store (integers, floats and texts) kept as a JSON file in the data folder.
/// Every change is written at once the safe way: a new file is flushed to disk, then moved over the old one.
/// A missing or damaged file reads as empty.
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
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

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
        foreach (var path in new[] { FilePath, FilePath + ".new" })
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
        if (_fs.Exists(FilePath)) _fs.Delete(FilePath);
        _fs.Move(tmp, FilePath);
    }
}
