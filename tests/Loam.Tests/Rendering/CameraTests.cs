/*
 * Checks how Camera maps world points to screen, viewport and rays, how the main camera is chosen
 * and what the frustum keeps. Running puts a posed camera in a scene, makes that scene active in a
 * headless host of a given screen size and hands back all three. Screen points are in pixels from
 * the bottom left, with Z holding the distance ahead of the camera. Expected values are either
 * worked out by hand or taken from a second camera built from scratch.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Angles are in degrees. The host's screen size is what the camera projects onto, so the
    /// default of 1080 by 1920 puts the centre of the view at (540, 960).
    /// </summary>
    private static (HeadlessHost Host, Scene Scene, Camera Camera) Running(Vector3 at, Vector3 euler, int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        var scene = new Scene("cameras");
        var o = scene.CreateObject("Camera");
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        var camera = o.AddComponent<Camera>();
        host.Engine.SetActiveScene(scene);
        return (host, scene, camera);
    }

    [Fact]
    public void Camera_looking_along_z_shows_x_right_and_y_up_with_the_origin_bottom_left()
    {
        var (_, _, cam) = Running(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        // Z is the depth in world units, not a value squeezed between 0 and 1.
        Assert.Equal(10f, centre.Z, 4);

        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 540f, $"+x should be right of centre, was at {right.X}");
        Assert.True(up.Y > 960f, $"+y should be above centre, was at {up.Y}");

        // The top edge of the view is tan(fov/2) × distance above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(30f * Angles.Deg2Rad) * 10f, 10));
        // The field of view is the vertical angle, 60 degrees by default: half of it gives
        // tan(30°) × 10 ≈ 5.77 units up, which lands on pixel row 1920.
        Assert.Equal(1920f, top.Y, 1);
        // The horizontal half-width follows from the screen's shape: 5.77 × 1080 / 1920 ≈ 3.25
        // units at depth 10.
        var edge = cam.WorldToScreenPoint(new Vector3(MathF.Tan(30f * Angles.Deg2Rad) * 10f * 1080f / 1920f, 0, 10));
        Assert.Equal(1080f, edge.X, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0.3f, -0.7f, 4f)]
    [InlineData(0f, 4f, -6f, 30f, 0f, 0f, 1.5f, 0f, 12f)]
    [InlineData(2f, 1f, 3f, 10f, 90f, 5f, 7f, 2f, 1f)]
    [InlineData(-5f, 2f, 0f, -20f, 225f, 0f, -8f, 3f, -4f)]
    public void World_to_screen_and_back_gives_the_same_point(float cx, float cy, float cz, float ex, float ey, float ez, float px, float py, float pz)
    {
        var (_, _, cam) = Running(new Vector3(cx, cy, cz), new Vector3(ex, ey, ez), 540, 960);
        var world = new Vector3(px, py, pz);
        var screen = cam.WorldToScreenPoint(world);
        if (screen.Z <= cam.NearClipPlane) return; // behind the camera there is no screen point to return from
        // The depth in Z has to be passed back in, since X and Y alone fit every point along a
        // ray.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back} via {screen}");
        var viewport = cam.WorldToViewportPoint(world);
        // Viewport coordinates are the pixel position divided by the screen size, so they run from
        // 0 to 1 across the view.
        Assert.Equal(screen.X / 540f, viewport.X, 4);
        Assert.Equal(screen.Y / 960f, viewport.Y, 4);
    }

    [Fact]
    public void Screen_points_follow_every_move_of_the_camera_its_parent_its_lens_and_the_screen()
    {
        var (host, scene, cam) = Running(new Vector3(0, 2, -5), new Vector3(10, 0, 0), 540, 960);
        var rig = scene.CreateObject("Rig");
        var point = new Vector3(1, 0.5f, 8);
        // The same camera made afresh where this one stands now: what every answer must match.
        Vector3 Fresh()
        {
            // Built from the world position and angles with no parent, so a matrix kept from an
            // earlier state of the tested camera cannot reach this answer.
            var (_, _, other) = Running(cam.Transform.Position, cam.Transform.EulerAngles, host.Engine.Screen.Width, host.Engine.Screen.Height);
            other.FieldOfView = cam.FieldOfView;
            other.NearClipPlane = cam.NearClipPlane;
            return other.WorldToScreenPoint(point);
        }
        // The tolerance is mostly in pixels and leaves room for rounding when the pose goes
        // through Euler angles.
        void Same() => Assert.True(Vector3.Distance(Fresh(), cam.WorldToScreenPoint(point)) < 1e-2f, $"{cam.WorldToScreenPoint(point)} vs {Fresh()}");

        // Reading once before the first change matters: an answer the camera had kept would then
        // be out of date in the next check. Each later call does the same for the step after it.
        Same();
        cam.Transform.Position += new Vector3(0.5f, 0, 0);
        Same();
        cam.Transform.Rotate(new Vector3(0, 15, 0));
        Same();
        cam.Transform.SetParent(rig.Transform, worldPositionStays: true);
        // Only the parent moves here, so the camera has to notice a change made above it in the
        // hierarchy.
        rig.Transform.Position = new Vector3(-1, 0, 2);
        Same();
        rig.Transform.Rotate(new Vector3(0, -20, 0));
        rig.Transform.Position += new Vector3(0, 1, 0);
        Same();
        cam.FieldOfView = 40f;
        Same();
        cam.NearClipPlane = 1f;
        Same();
        // Going from 540 to 960 wide makes the screen square, which changes both the aspect ratio
        // and the pixel scale.
        host.Engine.Screen.Width = 960;
        Same();
    }

    [Fact]
    public void Camera_turned_right_looks_along_x_and_its_rays_go_where_the_screen_points_are()
    {
        var (_, _, cam) = Running(new Vector3(0, 1, 0), new Vector3(0, 90, 0));
        // A yaw of 90 degrees turns +z to +x, so a point 5 units along x at the camera's own
        // height falls on the centre.
        var p = cam.WorldToScreenPoint(new Vector3(5, 1, 0));
        Assert.Equal(540f, p.X, 1);
        Assert.Equal(960f, p.Y, 1);
        // Seen facing +x, the +z side is to the left (a right turn from +z).
        Assert.True(cam.WorldToScreenPoint(new Vector3(5, 1, 1)).X < 540f);

        var target = new Vector3(6, 2.5f, -1.5f);
        var s = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Measured from the ray's own origin, so the test does not depend on where along the line
        // the ray starts. A dot product above 0.99999 allows about a quarter of a degree.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_else_the_first_enabled()
    {
        var (host, scene, first) = Running(Vector3.Zero, Vector3.Zero);
        var tagged = scene.CreateObject("Tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        // The tag outranks order: the untagged camera was created first and is still enabled.
        Assert.Same(main, Camera.Main);
        Assert.Same(main, host.Engine.Graphics.MainCamera);
        // Switching off the object rules its camera out, although the component itself stays
        // enabled.
        tagged.SetActive(false);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Frustum_keeps_boxes_in_view_and_drops_those_behind_beside_and_beyond()
    {
        var (_, _, cam) = Running(Vector3.Zero, Vector3.Zero);
        cam.FarClipPlane = 100f;
        var f = cam.Frustum;
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        // The second argument of Bounds is half the size, so this box spans z from -0.9 to 1.1 and
        // its centre need not be inside the view.
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 0.1f), Vector3.One)), "a box around the near plane touches the view");
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -5), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(50, 0, 10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 150), Vector3.One)));
        // Spans z from 99 to 201 and so crosses the far plane at 100, unlike the box before it,
        // which starts at 149.
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 150), new Vector3(1, 1, 51))), "a long box reaching into range");
    }
}
