using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// Base of the prompts that point at places in the 3D scene: world points go through the main camera to screen
/// pixels and through the first canvas below the prompt to canvas units. Each keeps one sequence, stopped before
/// the next is built.
/// </summary>
public abstract class AbstractPointingPromptManager<T> : AbstractPromptManager<T> where T : class
{
    [NotSceneField] public Camera? _mainCamera;
    [NotSceneField] public Canvas _canvas = null!;
    [NotSceneField] public Sequence mySequence;

    /// <summary>Takes the main camera and the first canvas at or below the prompt.</summary>
    protected void TakeCameraAndCanvas()
    {
        _mainCamera = Camera.Main;
        _canvas = GetComponentInChildren<Canvas>(includeInactive: true)!;
    }

    /// <summary>A world point in canvas units.</summary>
    protected Vector2 WorldToCanvas(Vector3 posMir)
    {
        var camera = _mainCamera ??= Camera.Main ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Path}' needs a main camera.");
        var screen = camera.WorldToScreenPoint(posMir);
        return PixelToCanvas(new Vector2(screen.X, screen.Y));
    }

    /// <summary>A pixel point in canvas units.</summary>
    protected Vector2 PixelToCanvas(Vector2 posPIXEL) => posPIXEL / _canvas.ScaleFactor;

    /// <summary>Stops the running sequence, if any.</summary>
    protected void StopSequence()
    {
        mySequence.Kill();
        mySequence = default;
    }
}
