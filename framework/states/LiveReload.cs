using System.Numerics;
using Loam;
using Loam.Assets;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.UI;

namespace Bramble;

/// <summary>
/// Reloads the running scene when a designer saves a file under the assets folder (the scene itself, a template it
/// uses, a material, a data asset, a sprite sheet): the database forgets what it read from files, the scene file is
/// read again in full, and only when that succeeds is the scene restarted through <c>restart</c>. A file saved
/// half-written or broken leaves the running scene alone and shows its <c>file:line: …</c> error in a banner over
/// it; the next good save clears the banner.
/// </summary>
public sealed class LiveReload : IEngineSystem, IDisposable
{
    private readonly Engine _engine;
    private readonly AssetWatcher _watcher;
    private readonly Action<string> _restart;
    private readonly List<string> _batch = new();
    private Text? _bannerText;
    private SceneObject? _banner;

    /// <summary>
    /// Watches the assets of <paramref name="engine"/>; <paramref name="restart"/> gets the asset path of the scene to
    /// start again (it reloads it the game's way: through its loader, with the run's seed).
    /// </summary>
    public LiveReload(Engine engine, Action<string> restart, double quietSeconds = 0.25)
    {
        _engine = engine;
        _restart = restart;
        _watcher = new AssetWatcher(engine.Assets.Root) { QuietSeconds = quietSeconds };
    }

    /// <summary>The error the last reload stopped at, or null when the running scene is the newest good one.</summary>
    public string? Error { get; private set; }

    /// <summary>Reloads done so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>The scene that a change restarts: the active scene's file.</summary>
    public string? ScenePath => _engine.ActiveScene?.SourcePath;

    void IEngineSystem.AfterLate()
    {
        _batch.Clear();
        if (!_watcher.TryTake(_batch)) return;
        if (ScenePath is not { } path) return;
        _engine.Assets.ForgetFileAssets();
        try
        {
            // Reading builds every object, template, material and data asset the scene names, without starting it.
            _engine.Scenes.Read(path);
        }
        catch (Exception e) when (e is SceneFileException or AssetException or Loam.Injection.InjectionException or FormatException)
        {
            ShowError(e.Message);
            return;
        }
        ShowError(null);
        Reloads++;
        Log.Info($"reloading {path} ({string.Join(", ", _batch.Where(p => p.Length > 0).Take(4))})");
        _restart(path);
    }

    /// <summary>Stops watching.</summary>
    public void Dispose() => _watcher.Dispose();

    private void ShowError(string? message)
    {
        Error = message;
        if (message is null)
        {
            _banner?.SetActive(false);
            return;
        }
        Log.Warning($"reload stopped: {message}");
        if (_banner is null || _banner.IsDestroyed) BuildBanner();
        _bannerText!.Value = message;
        _banner!.SetActive(true);
    }

    // A dark strip along the bottom of the screen, over everything else, in the project scene so that it outlives
    // the scene it reports on.
    private void BuildBanner()
    {
        var scene = _engine.ProjectScene;
        _banner = scene.CreateObject("ReloadError");
        var canvas = _banner.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var panel = scene.CreateObject("Panel", _banner.Transform).AddComponent<RectTransform>();
        panel.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        panel.Pivot = new Vector2(0.5f, 0);
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = new Vector2(0, 320);
        var back = panel.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.55f, 0.08f, 0.1f, 0.92f);
        back.RaycastTarget = false;
        var label = scene.CreateObject("Text", panel.Transform).AddComponent<RectTransform>();
        label.Stretch(left: 40, right: 40, top: 20, bottom: 20);
        _bannerText = label.SceneObject.AddComponent<Text>();
        _bannerText.FontSize = 40;
        _bannerText.Color = Color.White;
        _bannerText.HorizontalAlignment = HorizontalAlignment.Left;
        _bannerText.RaycastTarget = false;
    }
}
