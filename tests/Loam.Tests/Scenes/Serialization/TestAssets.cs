using Loam.Assets;
using Loam.Hosting;

namespace Loam.Tests.Scenes.Serialization;

/// <summary>A throw-away assets folder with small fixture files written by the test, and a headless host over it.</summary>
internal sealed class TestAssets : IDisposable
{
    public TestAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "loam-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Host = new HeadlessHost(assets: new AssetDatabase(Root));
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public AssetDatabase Assets => Host.Engine.Assets;

    /// <summary>Writes a fixture file under the assets folder.</summary>
    public TestAssets Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
