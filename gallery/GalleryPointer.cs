using System.Numerics;
using Loam;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>The pointer as the demos read it: presses that land on buttons belong to the buttons, the rest to the 3D scene.</summary>
internal static class GalleryPointer
{
    /// <summary>True when the pointer at <paramref name="pixel"/> is over a picture or button of a canvas.</summary>
    public static bool OverUi(Engine engine, Vector2 pixel) => engine.GetSystem<EventSystem>()?.IsPointerOverUI(pixel) == true;

    /// <summary>The ray of the main camera through the screen point <paramref name="pixel"/>.</summary>
    public static Ray? RayAt(Vector2 pixel) => Camera.Main?.ScreenPointToRay(pixel);

    /// <summary>The nearest collider under <paramref name="pixel"/>, if any.</summary>
    public static bool Raycast(SceneObject from, Vector2 pixel, out RaycastHit hit, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        hit = default;
        if (RayAt(pixel) is not { } ray || from.Scene is not { } scene) return false;
        return PhysicsWorld.Of(scene).Raycast(ray.Origin, ray.Direction, out hit, 500f, layerMask, QueryTriggers.Ignore);
    }

    /// <summary>Where the ray through <paramref name="pixel"/> meets the horizontal plane at <paramref name="height"/>.</summary>
    public static Vector3? OnGround(Vector2 pixel, float height = 0f)
    {
        if (RayAt(pixel) is not { } ray || MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        return t > 0f ? ray.Origin + ray.Direction * t : null;
    }
}
