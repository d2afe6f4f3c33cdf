using System.Numerics;
using Loam.Scenes;

namespace Loam.Rendering;

/// <summary>
/// A perspective view of the scene from the object's transform: it looks along its local +z with +y up and
/// shows local +x on the right (the frame is left-handed). Screen positions are pixels of the engine's
/// <see cref="Screen"/> with the origin at the bottom left; the z of a screen point is the distance in front
/// of the camera along its forward axis. Cameras draw in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClipPlane = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClipPlane = 1000f;

    /// <summary>Colour the view is cleared to when <see cref="ClearWithSky"/> is off.</summary>
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Clears to the scene's sky gradient (<see cref="SceneAtmosphere"/>) instead of <see cref="BackgroundColor"/>.</summary>
    public bool ClearWithSky = true;

    /// <summary>Draw order among cameras; larger draws later, over the earlier ones.</summary>
    public float Depth;

    /// <summary>The main camera of the engine that ran last on this thread (see <see cref="RenderWorld.MainCamera"/>).</summary>
    public static Camera? Main => Engine.Current?.Graphics.MainCamera;

    /// <summary>Width over height of the engine's screen.</summary>
    public float Aspect
    {
        get
        {
            var s = Engine.Screen;
            return s.Height > 0 ? s.Width / (float)s.Height : 1f;
        }
    }

    /// <summary>Screen width in pixels.</summary>
    public int PixelWidth => Engine.Screen.Width;

    /// <summary>Screen height in pixels.</summary>
    public int PixelHeight => Engine.Screen.Height;

    /// <summary>World space to camera space: x right, y up, z forward (scale of the transform is ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Place();
            return _worldToCamera;
        }
    }

    /// <summary>Camera space to world space.</summary>
    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Place();
            return _cameraToWorld;
        }
    }

    private int _placedVersion = -1;
    private Matrix4x4 _cameraToWorld;
    private Matrix4x4 _worldToCamera;

    // Screen points are asked for many times a frame while the camera moves once: its matrices follow its transform.
    private void Place()
    {
        var t = Transform;
        var version = t.Version;
        if (version == _placedVersion) return;
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        m.Translation = t.Position;
        _cameraToWorld = m;
        Matrix4x4.Invert(m, out _worldToCamera);
        _placedVersion = version;
    }

    /// <summary>Camera space to clip space for the screen's aspect (depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    /// <summary>World space to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>The view volume for the screen's aspect.</summary>
    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>The perspective projection for <paramref name="aspect"/> (width over height).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        var key = (FieldOfView, NearClipPlane, FarClipPlane, aspect);
        if (key == _projectedFor) return _projection;
        _projection = Projection(aspect);
        _projectedFor = key;
        return _projection;
    }

    private (float, float, float, float) _projectedFor = (float.NaN, 0, 0, 0);
    private Matrix4x4 _projection;

    private Matrix4x4 Projection(float aspect)
    {
        var near = MathF.Max(NearClipPlane, 1e-4f);
        var far = MathF.Max(FarClipPlane, near * 1.001f);
        var ys = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * Angles.Deg2Rad * 0.5f);
        var xs = ys / (aspect > 0 ? aspect : 1f);
        var q = far / (far - near);
        // Clip w is the distance in front of the camera, so visible points have camera-space z > 0.
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, q, 1,
            0, 0, -near * q, 0);
    }

    /// <summary>The screen point of a world position: pixels from the bottom left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Engine.Screen;
        return WorldToScreenPoint(world, s.Width, s.Height);
    }

    /// <summary>The screen point of a world position on a screen of the given size.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height) =>
        WorldToScreenPoint(world, WorldToCameraMatrix, GetProjectionMatrix(height > 0 ? width / (float)height : 1f), width, height);

    /// <summary>
    /// The screen point of a world position through a camera's <paramref name="worldToCamera"/> and
    /// <paramref name="projection"/> matrices (taken once for many points).
    /// </summary>
    public static Vector3 WorldToScreenPoint(Vector3 world, in Matrix4x4 worldToCamera, in Matrix4x4 projection, int width, int height)
    {
        var view = Vector3.Transform(world, worldToCamera);
        var clip = Vector4.Transform(new Vector4(view, 1f), projection);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * width, (clip.Y / w * 0.5f + 0.5f) * height, view.Z);
    }

    /// <summary>The viewport point of a world position: (0, 0) bottom left, (1, 1) top right, z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = Engine.Screen;
        var p = WorldToScreenPoint(world, s.Width, s.Height);
        return new Vector3(p.X / Math.Max(1, s.Width), p.Y / Math.Max(1, s.Height), p.Z);
    }

    /// <summary>The world position under a screen point at the distance z (in the point's z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Engine.Screen;
        return ScreenToWorldPoint(screen, s.Width, s.Height);
    }

    /// <summary>The world position under a screen point of a screen of the given size.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, int width, int height)
    {
        var dir = ViewDirection(new Vector2(screen.X, screen.Y), width, height);
        return Vector3.Transform(dir * screen.Z, CameraToWorldMatrix);
    }

    /// <summary>The ray from the near plane through a screen point, for picking.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = Engine.Screen;
        var dir = ViewDirection(screen, s.Width, s.Height);
        var toWorld = CameraToWorldMatrix;
        var origin = Vector3.Transform(dir * NearClipPlane, toWorld);
        return new Ray(origin, Vector3.Normalize(Vector3.TransformNormal(dir, toWorld)));
    }

    /// <summary>True when <paramref name="box"/> is at least partly in view.</summary>
    public bool CanSee(Bounds box) => Frustum.Intersects(box);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Graphics.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => SceneObject.Engine?.Graphics.Remove(this);

    // Camera-space vector with z = 1 through a screen point.
    private Vector3 ViewDirection(Vector2 screen, int width, int height)
    {
        var aspect = height > 0 ? width / (float)height : 1f;
        var tan = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * Angles.Deg2Rad * 0.5f);
        var nx = width > 0 ? screen.X / width * 2f - 1f : 0f;
        var ny = height > 0 ? screen.Y / height * 2f - 1f : 0f;
        return new Vector3(nx * tan * aspect, ny * tan, 1f);
    }
}
