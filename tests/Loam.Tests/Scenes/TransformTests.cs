/*
 * Pins down the conventions of transforms and Euler angles: which way a positive yaw turns, the
 * order in which the three angles apply, and how local and world values relate through a parent.
 * Objects are made directly, without a host or scene, so the values must be right as soon as they
 * are set. Vectors are compared within a small distance and rotations through their dot product,
 * since float rounding rules out exact equality.
 */
using System.Numerics;
using Loam.Scenes;

namespace Loam.Tests.Scenes;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsForwardTowardRight()
    {
        var o = new SceneObject("a");
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // At 90 degrees +z turns onto +x and +x onto -z.
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 5, 180)]
    [InlineData(45, 135, 300)]
    public void EulerAnglesRoundTripInto0To360(float x, float y, float z)
    {
        var q = Angles.FromEuler(x, y, z);
        var back = Angles.ToEuler(q);
        Assert.InRange(back.X, 0, 360);
        Assert.InRange(back.Y, 0, 360);
        Assert.InRange(back.Z, 0, 360);
        var again = Angles.FromEuler(back);
        // Rotations are compared, not angles, since different angle triples can mean the same
        // turn. Abs is needed because q and -q are the same rotation, with a dot product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        // z first, then x, then y: (0, 90, 0) after (90, 0, 0) after (0, 0, 90).
        var q = Angles.FromEuler(90, 90, 90);
        // In a quaternion product the rightmost factor applies first, so z stands last here.
        var manual = Angles.AngleAxis(90, Vector3.UnitY) * Angles.AngleAxis(90, Vector3.UnitX) * Angles.AngleAxis(90, Vector3.UnitZ);
        Assert.True(MathF.Abs(Quaternion.Dot(q, manual)) > 0.9999f);
        var v = Vector3.Transform(Vector3.UnitX, q);
        // Traced by hand: z turns +x to +y, x turns +y to +z, and y turns +z back to +x.
        var step = Vector3.Transform(Vector3.Transform(Vector3.Transform(Vector3.UnitX, Angles.AngleAxis(90, Vector3.UnitZ)), Angles.AngleAxis(90, Vector3.UnitX)), Angles.AngleAxis(90, Vector3.UnitY));
        Near(step, v);
    }

    [Fact]
    public void WorldValuesFollowParentAndReparentingKeepsWorldOrLocal()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then moved by
        // the parent's 10 to x = 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(0, 5, 0);
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The world position is kept, so the local one becomes (12, 0, 0) - (0, 5, 0). The new
        // parent has no scale, so the child has to take over the old parent's factor of 2 itself.
        Near(new Vector3(12, -5, 0), child.Transform.LocalPosition);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        parent.Transform.LocalPosition = Vector3.Zero; // no longer affects the child
        Near(new Vector3(12, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void WorldSettersAndPointConversionAgree()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.Position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), child.Transform.Position);
        // The child's local position is the world point seen from its parent, so setter and
        // conversion must agree.
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(new Vector3(5, 5, 5)));
        // Sets the world rotation, so the child faces +z although its parent is yawed by 45
        // degrees.
        child.Transform.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Transform.Forward);
    }

    [Fact]
    public void ChildrenAreFoundByPathAndIndex()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var hand = new SceneObject("Hand");
        a.Transform.SetParent(root.Transform, false);
        b.Transform.SetParent(root.Transform, false);
        hand.Transform.SetParent(b.Transform, false);
        // Find starts below the object it is called on, while Path, checked further down, includes
        // the root's name.
        Assert.Same(hand, root.Find("B/Hand"));
        Assert.Null(root.Find("A/Hand"));
        Assert.Same(b, root.GetChild(1));
        Assert.Equal("root/B/Hand", hand.Path);
        // Hand is a descendant of root, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(hand.Transform));
    }
}
