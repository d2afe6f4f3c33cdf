using Loam.Assets;

namespace Bramble.Tests.states;

/// <summary>A throw-away assets folder that tests write small scene files into.</summary>
internal sealed class AssetFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("graft-assets-").FullName;

    /// <summary>An asset database over the folder.</summary>
    public AssetDatabase Database() => new(Root);

    /// <summary>Writes <paramref name="text"/> at <paramref name="path"/> under the folder.</summary>
    public AssetFolder Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose() => Directory.Delete(Root, true);
}
