using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Loam;

namespace Bramble;

/// <summary>
/// Development-build logging. Every call is compiled only into debug builds: release builds contain neither the
/// calls nor the evaluation of their arguments.
/// </summary>
public static class DebugOnly
{
    [Conditional("DEBUG")]
    public static void Message(string message) => Log.Info(message);

    [Conditional("DEBUG")]
    public static void Warn(string message) => Log.Warning(message);

    [Conditional("DEBUG")]
    public static void Error(string message) => Log.Error(message);

    /// <summary>Logs an error "Debug check failed: " + <paramref name="message"/> when <paramref name="condition"/> is false.</summary>
    [Conditional("DEBUG")]
    public static void Check(bool condition, string message)
    {
        if (!condition) Log.Error("Debug check failed: " + message);
    }

    [Conditional("DEBUG")]
    public static void List_Vector2(List<Vector2> list) => Log.Info(Join(list, v => v.ToString("#.##", CultureInfo.InvariantCulture)));

    [Conditional("DEBUG")]
    public static void List_Vector3(List<Vector3> list) => Log.Info(Join(list, v => v.ToString("#.##", CultureInfo.InvariantCulture)));

    [Conditional("DEBUG")]
    public static void List<T>(List<T> list) => Log.Info(Join(list, v => v?.ToString() ?? ""));

    [Conditional("DEBUG")]
    public static void Array(ICollection list) => Log.Info(Join(list.Cast<object?>(), v => v?.ToString() ?? ""));

    internal static string Join<T>(IEnumerable<T> items, Func<T, string> text)
    {
        var sb = new StringBuilder();
        var i = 0;
        foreach (var item in items) sb.Append(CultureInfo.InvariantCulture, $"{i++} - {text(item)} ...");
        return sb.ToString();
    }
}
