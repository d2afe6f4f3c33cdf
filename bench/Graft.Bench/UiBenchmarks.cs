using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loam.Hosting;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Bench;

/// <summary>
/// The UI model's per-frame costs on a HUD-sized tree (3 canvases, 200 elements with images, texts and buttons):
/// laying out and collecting every canvas, answering "is the pointer over UI", and re-laying a text that changes
/// every frame (the result percentage). Goal: well under 0.1 ms each and no allocation.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private EventSystem _events = null!;
    private Text _percent = null!;
    private readonly string[] _values = new string[101];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var scene = new Scene("bench");
        for (var c = 0; c < 3; c++)
        {
            var canvas = scene.CreateObject("Canvas" + c).AddComponent<Canvas>();
            canvas.SortingOrder = c;
            canvas.SceneObject.AddComponent<CanvasGroup>();
            for (var p = 0; p < 10; p++)
            {
                var panel = scene.CreateObject("Panel", canvas.Transform).AddComponent<Image>();
                panel.Sprite = UiSprites.RoundedRectangle(32);
                panel.Type = ImageType.Sliced;
                panel.RectTransform.SetAnchors(new Vector2(p / 10f, 0.1f * c), new Vector2((p + 1) / 10f, 0.1f * c + 0.1f));
                panel.RectTransform.SizeDelta = new Vector2(-8, -8);
                for (var k = 0; k < 5; k++)
                {
                    var label = scene.CreateObject("Label", panel.Transform).AddComponent<Text>();
                    label.Value = "12 Level";
                    label.RectTransform.SizeDelta = new Vector2(80, 30);
                    label.RectTransform.AnchoredPosition = new Vector2(0, k * 30 - 60);
                    if (k == 0) label.SceneObject.AddComponent<Button>();
                }
            }
        }
        for (var i = 0; i <= 100; i++) _values[i] = i + "%";
        _host.Engine.SetActiveScene(scene);
        _percent = scene.FindFirst<Text>()!;
        _events = _host.Engine.GetSystem<EventSystem>()!;
        _host.Run(3);
    }

    /// <summary>Layout and collection of every canvas, as the event system does at the start of each frame.</summary>
    [Benchmark]
    public void RefreshAllCanvases() => _events.Canvases.RefreshAll();

    /// <summary>One "is the pointer over UI" query (refreshes the canvases, then hit-tests from the top).</summary>
    [Benchmark]
    public bool PointerOverUi() => _events.IsPointerOverUI(new Vector2(540, 1700));

    /// <summary>A text whose string changes every frame, laid out again.</summary>
    [Benchmark]
    public int ChangingTextLayout()
    {
        _percent.Value = _values[_frame++ % 101];
        return _percent.Layout.Runs.Count;
    }
}
