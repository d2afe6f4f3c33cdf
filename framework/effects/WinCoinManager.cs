using System.Numerics;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Bramble;

/// <summary>
/// Plays reward coins on <see cref="canvas"/>. Positions on it are screen pixels divided by its scale factor; the
/// camera, the scatter radius and the counter's place are taken on the first frame, so the scene must have a main
/// camera and the counter <see cref="target_4"/> on the canvas by then.
/// </summary>
public class WinCoinManager : AbstractService<IWinCoinManager>, IWinCoinManager, IStart
{
    private const float SpendInterval = 0.1f;
    private static readonly Action<IDataMainManager> SaveStore = static d => d.Save();
    private static readonly object MinusOne = -1;

    /// <summary>The source of coins.</summary>
    [Inject] public WinCoin.Factory WinCoinFactory = null!;

    /// <summary>The balance spend runs take coins from.</summary>
    [Inject] public IDataMainManager dataMainManager = null!;

    /// <summary>The canvas the coins live on.</summary>
    public Canvas canvas = null!;

    /// <summary>The main camera, taken on the first frame.</summary>
    [NotSceneField] public Camera cameraMain = null!;

    /// <summary>Seconds a burst coin stays hidden before it pops out.</summary>
    public float timeWait_1;

    /// <summary>Seconds of the scatter.</summary>
    public float timeGo_2 = 0.5f;

    /// <summary>The scatter radius as a share of the screen height.</summary>
    public float hieghtProcent_2 = 0.1f;

    /// <summary>The scatter radius in canvas units, from the first frame on.</summary>
    [NotSceneField] public float hieghtRect_2;

    /// <summary>Seconds of rest after the scatter.</summary>
    public float timeWait_3 = 0.2f;

    /// <summary>Seconds of the flight to the counter.</summary>
    public float timeGo_4 = 1f;

    /// <summary>The coin counter on the canvas.</summary>
    public Transform target_4 = null!;

    /// <summary>The counter's canvas position, from the first frame on.</summary>
    [NotSceneField] public Vector2 posCanTarget_4;

    /// <inheritdoc/>
    public float TimeWait_1 => timeWait_1;

    /// <inheritdoc/>
    public float TimeGo_2 => timeGo_2;

    /// <inheritdoc/>
    public float HieghtRect_2 => hieghtRect_2;

    /// <inheritdoc/>
    public float TimeWait_3 => timeWait_3;

    /// <inheritdoc/>
    public float TimeGo_4 => timeGo_4;

    /// <inheritdoc/>
    public Vector2 PosCanTarget_4 => posCanTarget_4;

    /// <summary>Takes the camera, the scatter radius and the counter's canvas position.</summary>
    public void Start()
    {
        if (canvas is null) throw Missing(nameof(canvas), "the canvas the coins live on");
        if (target_4 is null) throw Missing(nameof(target_4), "the coin counter on the canvas");
        cameraMain = Camera.Main ?? throw new InvalidOperationException($"{nameof(WinCoinManager)} on '{SceneObject.Path}' needs a main camera in the scene.");
        var scale = canvas.ScaleFactor;
        hieghtRect_2 = hieghtProcent_2 * Engine.Screen.Height / scale;
        // The layout is written into transforms by the UI pass; lay the canvas out now so the counter is in place.
        canvas.RootCanvas.Refresh();
        var counter = target_4.Position;
        posCanTarget_4 = new Vector2(counter.X, counter.Y) / scale;
    }

    /// <inheritdoc/>
    public void ShowWinCoin(Vector3 posMir, int countCoin, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var screen = cameraMain.WorldToScreenPoint(posMir);
        var p = new Vector2(screen.X, screen.Y) / canvas.ScaleFactor;
        for (var i = 0; i < countCoin; i++) WinCoinFactory.Create().ShowGo(p);
        Tween.Sequence()
            .AppendInterval(timeWait_1 + timeGo_2 + timeWait_3 + timeGo_4)
            .AppendCallback(callback);
    }

    /// <inheritdoc/>
    public void Target4_to_posCan(Vector3 posCan, int countCoin, float TimeGo)
    {
        var run = Tween.Sequence();
        if (countCoin > 0)
        {
            var launch = new SpendLaunch(this, new Vector2(posCan.X, posCan.Y), TimeGo);
            for (var i = 0; i < countCoin; i++)
                run.AppendCallback(launch, SpendLaunch.Launch).AppendInterval(SpendInterval);
        }
        run.AppendCallback(dataMainManager, SaveStore);
    }

    private InvalidOperationException Missing(string field, string what) =>
        new($"{nameof(WinCoinManager)} on '{SceneObject.Path}' needs {field}: {what}, set in the scene.");

    /// <summary>What every launch of one spend run shares.</summary>
    private sealed class SpendLaunch(WinCoinManager manager, Vector2 finish, float timeGo)
    {
        public static readonly Action<SpendLaunch> Launch = static s => s.Go();

        private void Go()
        {
            manager.WinCoinFactory.Create().Target4_to_posCan(finish, timeGo);
            manager.dataMainManager.PlusDataMain(DataMainPeremen.countCoin, MinusOne, false);
        }
    }
}
