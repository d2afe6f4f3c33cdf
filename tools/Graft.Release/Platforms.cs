namespace Graft.Release;

/// <summary>The platforms a release is built for, by runtime identifier.</summary>
internal static class Platforms
{
    public static readonly string[] All = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];

    public static bool IsKnown(string rid) => Array.IndexOf(All, rid) >= 0;

    public static bool IsWindows(string rid) => rid.StartsWith("win-", StringComparison.Ordinal);

    public static bool IsMacOS(string rid) => rid.StartsWith("osx-", StringComparison.Ordinal);
}
