using System.Numerics;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Bramble;

/// <summary>
/// Shows the dials of <see cref="ClockTimerFactory"/> over world points: the camera's screen point divided by the
/// canvas scale factor. The canvas is the one among its parents and the camera the main one, both taken on the
/// first frame.
/// </summary>
public class ClockTimerManager : AbstractService<IClockTimerManager>, IClockTimerManager, IStart
{
    /// <summary>The source of dials.</summary>
    [Inject] public ClockTimer.Factory clockTimerFactory = null!;

    /// <summary>The dials' canvas; replaced on the first frame by the canvas among this object's parents.</summary>
    public Canvas myCanvas = null!;

    /// <summary>The main camera, taken on the first frame.</summary>
    [NotSceneField] public Camera cameraMain = null!;

    /// <summary>Takes the canvas and the camera.</summary>
    public void Start()
    {
        myCanvas = GetComponentInParent<Canvas>()
            ?? throw new InvalidOperationException($"{nameof(ClockTimerManager)} on '{SceneObject.Path}' must sit on or under a canvas.");
        cameraMain = Camera.Main ?? throw new InvalidOperationException($"{nameof(ClockTimerManager)} on '{SceneObject.Path}' needs a main camera in the scene.");
    }

    /// <inheritdoc/>
    public IClockTimer Show_ClockTimer(Vector3 posMir, float procent1, float dur1, float procent2, float dur2, int nSprit)
    {
        var screen = cameraMain.WorldToScreenPoint(posMir);
        var scale = myCanvas.ScaleFactor;
        var clock = clockTimerFactory.Create();
        clock.Show_ClockTimer(new Vector2(screen.X / scale, screen.Y / scale), procent1, dur1, procent2, dur2, nSprit);
        return clock;
    }
}
