using System.Collections.Concurrent;

namespace Loam.Assets;

/// <summary>
/// What reading a file made of it (a parsed data tree, decoded pixels, a model's arrays), kept once per process and
/// shared by every engine, on any thread: a headless report rides hundreds of levels one engine after another, and
/// each would otherwise read, parse and decode the same scenes, models and pictures again. Only immutable results
/// are kept; each engine still builds its own objects from them. An entry counts only for the very contents it was
/// made from (the file is read every time and compared), so a file edited meanwhile is decoded afresh.
/// </summary>
internal static class DecodedFiles
{
    private sealed record Entry(object Contents, object Value);

    private static readonly ConcurrentDictionary<(string Kind, string File), Entry> Entries = new();

    /// <summary>
    /// The result of <paramref name="decode"/> for <paramref name="bytes"/>, the contents of <paramref name="file"/>:
    /// kept from an earlier call with the same contents, or decoded now. A decoder that throws keeps nothing.
    /// </summary>
    public static T Get<T>(string kind, string file, byte[] bytes, Func<byte[], T> decode) where T : class
    {
        var key = (kind, file);
        if (Entries.TryGetValue(key, out var e) && e.Contents is byte[] kept && kept.AsSpan().SequenceEqual(bytes)) return (T)e.Value;
        var value = decode(bytes);
        Entries[key] = new Entry(bytes, value);
        return value;
    }

    /// <summary>The same for a text file.</summary>
    public static T Get<T>(string kind, string file, string text, Func<string, T> decode) where T : class
    {
        var key = (kind, file);
        if (Entries.TryGetValue(key, out var e) && e.Contents is string kept && string.Equals(kept, text, StringComparison.Ordinal)) return (T)e.Value;
        var value = decode(text);
        Entries[key] = new Entry(text, value);
        return value;
    }

    /// <summary>Drops everything kept, so that every file is decoded again when next read.</summary>
    public static void Forget() => Entries.Clear();

    /// <summary>How many results are kept (for tests).</summary>
    public static int Count => Entries.Count;
}
