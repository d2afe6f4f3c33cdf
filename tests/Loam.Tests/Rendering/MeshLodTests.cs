/*
 * Tests the two steps behind choosing a simpler mesh: MeshLod.ScreenPixels turns a box, a matrix
 * and an eye into a size in pixels, and Mesh.ForPixels picks a mesh from Lods by that size. The
 * first is held against the camera's real projection and then against turned, scaled and shifted
 * boxes. The second is tried on both sides of each limit, along with the rules the Lods setter
 * enforces. No host or active scene is needed, as the window size is passed in.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tests.Rendering;

/// <summary>
/// Which mesh a renderer shows by its size on screen: the size is the one the camera's own projection gives, for
/// any window shape, turn and scale, and the stand-in is the coarsest whose pixel size the renderer is under.
/// </summary>
public class MeshLodTests
{
    /// <summary>
    /// The second argument is half the size, so the sides are 1 long.
    /// </summary>
    private static readonly Bounds UnitBox = new(Vector3.Zero, new Vector3(0.5f));

    [Theory]
    [InlineData(60f, 1080, 1920, 10f, 0f)]
    [InlineData(60f, 1920, 1080, 10f, 0f)]
    [InlineData(60f, 360, 640, 25f, 3f)]
    [InlineData(40f, 640, 640, 4f, -1f)]
    [InlineData(90f, 2000, 500, 60f, 20f)]
    public void SizeOnScreenIsWhatTheCamerasProjectionDrawsForEveryWindowShape(float fieldOfView, int width, int height, float depth, float across)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Transform.Position = new Vector3(1f, 2f, -3f);
        camera.Transform.EulerAngles = new Vector3(15f, 30f, 0f);
        var t = camera.Transform;
        // A unit box `depth` ahead and `across` to the side: its top and bottom edge, and its left and right, as drawn.
        var centre = t.Position + t.Forward * depth + t.Right * across;
        var view = camera.WorldToCameraMatrix;
        var projection = camera.GetProjectionMatrix(width / (float)height);
        Vector3 Screen(Vector3 p) => Camera.WorldToScreenPoint(p, view, projection, width, height);
        var tall = Screen(centre + t.Up * 0.5f).Y - Screen(centre - t.Up * 0.5f).Y;
        var wide = Screen(centre + t.Right * 0.5f).X - Screen(centre - t.Right * 0.5f).X;

        // PixelsPerUnit is the pixel size of one unit at depth 1: for 60 degrees and 1920 rows,
        // 1920 / (2 × tan 30°) ≈ 1663, so about 166 pixels at depth 10. The width is not needed
        // because it cancels out against the aspect ratio. Depth is measured along the forward
        // axis, so `across` leaves the size alone.
        var pixels = MeshLod.ScreenPixels(UnitBox, Matrix4x4.CreateTranslation(centre), t.Position, t.Forward, MeshLod.PixelsPerUnit(fieldOfView, height));
        Assert.Equal(tall, pixels, tall * 1e-3f);
        Assert.Equal(wide, pixels, wide * 1e-3f);
    }

    [Fact]
    public void SizeOnScreenKeepsToTheLargestScaleAndIgnoresTurning()
    {
        var eye = Vector3.Zero;
        var ahead = Vector3.UnitZ;
        var perUnit = MeshLod.PixelsPerUnit(60f, 1000);
        var at = Matrix4x4.CreateTranslation(0, 0, 20);
        // With 1000 rows this is about 866 / 20 ≈ 43.3 pixels, the figure the others are compared
        // with.
        var plain = MeshLod.ScreenPixels(UnitBox, at, eye, ahead, perUnit);
        // The turn stands before the translation, so the box spins in place and its centre stays
        // 20 units ahead.
        var turned = MeshLod.ScreenPixels(UnitBox, Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.4f, 1.1f) * at, eye, ahead, perUnit);
        var squashed = MeshLod.ScreenPixels(UnitBox, Matrix4x4.CreateScale(1.5f, 0.5f, 1f) * at, eye, ahead, perUnit);
        var flat = MeshLod.ScreenPixels(new Bounds(Vector3.Zero, new Vector3(0.5f, 0.05f, 0.2f)), at, eye, ahead, perUnit);

        Assert.Equal(plain, turned, plain * 1e-4f);
        // Scales of 1.5, 0.5 and 1 give 1.5 times the plain size, about 65 pixels: the largest
        // counts, not the average.
        Assert.Equal(plain * 1.5f, squashed, plain * 1e-4f);
        // The longest side counts, whichever axis it lies on.
        Assert.Equal(plain, flat, plain * 1e-4f);
        // A box off its origin is measured where it is.
        var offset = MeshLod.ScreenPixels(new Bounds(new Vector3(0, 0, 20), new Vector3(0.5f)), Matrix4x4.Identity, eye, ahead, perUnit);
        // The box centre goes through the matrix too; taking the matrix's translation alone would
        // put this box at the eye.
        Assert.Equal(plain, offset, plain * 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(-5f, 1f)]
    [InlineData(0.3f, 1f)]
    public void AMeshReachingToOrBehindTheEyeIsAsLargeAsItGets(float depth, float size)
    {
        // The three cases are a box around the eye, one wholly behind it, and one centred 0.3
        // ahead whose half-size of 0.5 reaches back past the eye.
        var box = new Bounds(Vector3.Zero, new Vector3(size / 2));
        var pixels = MeshLod.ScreenPixels(box, Matrix4x4.CreateTranslation(0, 0, depth), Vector3.Zero, Vector3.UnitZ, MeshLod.PixelsPerUnit(60f, 1000));
        // Infinity is under no limit, so ForPixels then keeps the full mesh, and no division by a
        // zero or negative depth shows through.
        Assert.Equal(float.PositiveInfinity, pixels);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, "full")]
    [InlineData(100f, "full")]
    [InlineData(24f, "full")]
    [InlineData(23.9f, "middle")]
    [InlineData(8f, "middle")]
    [InlineData(7.9f, "far")]
    [InlineData(0f, "far")]
    public void TheCoarsestStandInWhosePixelsTheRendererIsUnderIsShown(float pixels, string expected)
    {
        var full = new Mesh("full");
        full.Lods = [new MeshLod(new Mesh("middle"), 24f), new MeshLod(new Mesh("far"), 8f)];
        // A limit belongs to the finer mesh: exactly 24 still shows the full one and 23.9 the
        // middle one; likewise 8 and 7.9 for the far one.
        Assert.Equal(expected, full.ForPixels(pixels).Name);
        var alone = new Mesh("alone");
        Assert.Same(alone, alone.ForPixels(0f));
    }

    [Theory]
    [InlineData(new[] { 8f, 24f })]
    [InlineData(new[] { 24f, 24f })]
    [InlineData(new[] { 0f })]
    [InlineData(new[] { -3f })]
    [InlineData(new[] { float.NaN })]
    public void StandInsMustSwitchFinestFirstAtFewerPixelsEach(float[] pixels)
    {
        var mesh = new Mesh("full");
        // The limits must be above zero and strictly falling, so a rising pair, an equal pair,
        // zero, a negative and NaN are all refused, with the mesh named in the message.
        var e = Assert.Throws<ArgumentException>(() => mesh.Lods = pixels.Select((p, i) => new MeshLod(new Mesh($"lod{i}"), p)).ToArray());
        Assert.Contains("'full'", e.Message);
        // A refused list leaves the earlier one in place, here the empty default.
        Assert.Empty(mesh.Lods);
        Assert.Throws<ArgumentException>(() => mesh.Lods = [new MeshLod(mesh, 10f)]);
    }

    [Fact]
    public void ACopyMadeToBeChangedStartsWithoutStandIns()
    {
        var mesh = new Mesh("full") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.Lods = [new MeshLod(new Mesh("far"), 10f)];
        Assert.Empty(mesh.Clone().Lods);
    }
}
