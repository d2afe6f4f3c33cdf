/*
 * Checks when a MeshRenderer tells its IBoundsWatcher that its world box may be out of date.
 * Reading the box with TryGetWorldBounds arms the watch, the next change that could affect the box
 * tells the watcher and disarms it, and another read arms it again. Make builds a three-level
 * hierarchy with the watcher in place, Change applies one named change, and the theory compares
 * the renderer's answer with Fresh, which works the box out separately. The two facts cover a
 * filter added late and two renderers on one object.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tests.Rendering;

/// <summary>A renderer's bounds watcher hears of every change that can move or reshape the renderer's world box.</summary>
public class BoundsWatcherTests
{
    private sealed class Watcher : IBoundsWatcher
    {
        /// <summary>
        /// Counts calls rather than changes, so a second call before the box is read again shows up
        /// as a wrong number.
        /// </summary>
        public int Told;
        public void BoundsMayHaveChanged(MeshRenderer renderer) => Told++;
    }

    private sealed record Rig(Scene Scene, Transform Grand, Transform Parent, MeshFilter Filter, MeshRenderer Renderer, Watcher Watcher);

    private static Rig Make(bool running = false)
    {
        var scene = new Scene("w");
        // In a running scene a destroyed component goes at the end of the frame, but is asked to go at once.
        if (running) new Loam.Hosting.HeadlessHost().Engine.SetActiveScene(scene);
        var grand = scene.CreateObject("grand").Transform;
        var parent = scene.CreateObject("parent").Transform;
        parent.SetParent(grand, false);
        var obj = scene.CreateObject("obj");
        obj.Transform.SetParent(parent, false);
        // Off the parents' origin, so that turning the grandparent swings the box to another place
        // as well as tilting it.
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var filter = obj.AddComponent<MeshFilter>();
        filter.Mesh = Primitives.Cube();
        var renderer = obj.AddComponent<MeshRenderer>();
        var watcher = new Watcher();
        // Set after the mesh and parents, and not yet armed: the watch starts with the first
        // TryGetWorldBounds, so none of this set-up is counted.
        renderer.BoundsWatcher = watcher;
        return new Rig(scene, grand, parent, filter, renderer, watcher);
    }

    /// <summary>
    /// The flag says whether the change itself alters the box. It is false for the two that only
    /// put equal data in place, a copied vertex array and a copied mesh; those are told all the
    /// same.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "move", true }, { "turn", true }, { "scale", true }, { "move the parent", true }, { "turn the grandparent", true },
        { "another parent", true }, { "another mesh", true }, { "the mesh's bounds", true }, { "the mesh reshaped", false },
        { "the mesh emptied", true }, { "own copy of the mesh", false }, { "no mesh", true }, { "filter destroyed", true },
        { "filter destroyed in a running scene", true },
    };

    private static void Change(Rig rig, string change)
    {
        var t = rig.Filter.Transform;
        var mesh = rig.Filter.Mesh!;
        switch (change)
        {
            case "move": t.Position += new Vector3(5, 0, 0); break;
            case "turn": t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f); break;
            case "scale": t.LocalScale *= 2f; break;
            case "move the parent": rig.Parent.LocalPosition += new Vector3(0, 0, 7); break;
            case "turn the grandparent": rig.Grand.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f); break;
            case "another parent":
                var away = rig.Scene.CreateObject("away").Transform;
                // Moving the new parent before attaching to it keeps this step out of the count;
                // only SetParent touches the watched object. The local position is kept, so the
                // object lands at (21, 2, 3).
                away.Position = new Vector3(20, 0, 0);
                t.SetParent(away, false);
                break;
            case "another mesh": rig.Filter.Mesh = Primitives.Box(new Vector3(3, 1, 1)); break;
            case "the mesh's bounds": mesh.Bounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(4)); break;
            // A new array with equal values: assigning the vertices is what counts, not whether
            // they differ.
            case "the mesh reshaped": mesh.Vertices = [.. mesh.Vertices]; break;
            case "the mesh emptied": mesh.Vertices = []; break;
            // Reading the property is the change, because the getter puts a private copy in the
            // filter in place of the shared mesh.
            case "own copy of the mesh": _ = rig.Filter.OwnMesh; break;
            case "no mesh": rig.Filter.Mesh = null; break;
            case "filter destroyed" or "filter destroyed in a running scene": Scene.Destroy(rig.Filter); break;
            // A name in Changes without a case here fails its test instead of passing with nothing
            // changed.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeToTheBoxIsToldOnceUntilTheBoxIsReadAgain(string change, bool boxChanges)
    {
        var rig = Make(running: change.EndsWith("in a running scene"));
        var hadBox = rig.Renderer.TryGetWorldBounds(out var before);
        // The watch has to be armed here, or the zero count below would hold simply because nobody
        // was listening.
        Assert.True(hadBox && rig.Renderer.IsBoundsWatched);
        // What leaves the box as it is tells nothing.
        rig.Scene.CreateObject("other").Transform.Position = new Vector3(9, 9, 9);
        rig.Renderer.Visible = false;
        _ = rig.Filter.Transform.LocalToWorldMatrix;
        rig.Filter.Mesh = rig.Filter.Mesh;
        Assert.Equal(0, rig.Watcher.Told);

        Change(rig, change);
        Assert.Equal(1, rig.Watcher.Told);
        Assert.False(rig.Renderer.IsBoundsWatched);
        // Told once until the box is read again.
        rig.Parent.LocalPosition += Vector3.One;
        Assert.Equal(1, rig.Watcher.Told);

        var has = rig.Renderer.TryGetWorldBounds(out var after);
        Assert.True(rig.Renderer.IsBoundsWatched);
        if (boxChanges) Assert.True(has != hadBox || after != before, "the box changed");
        // Holds for the cases without a box too: both sides must then answer false.
        Assert.Equal(Fresh(rig.Renderer, out var fresh), has);
        if (has) Assert.Equal(fresh, after);
        // Armed again by the read: the next change to what the box now depends on is told.
        if (has) rig.Renderer.Transform.LocalPosition += Vector3.One;
        else (rig.Renderer.Filter ?? rig.Renderer.SceneObject.AddComponent<MeshFilter>()).Mesh = Primitives.Cube(2f);
        // Where a filter has to be added first, adding it and giving it a mesh are two changes,
        // yet the count rises by one because the box is not read between them.
        Assert.Equal(2, rig.Watcher.Told);
    }

    // The box a renderer given the same object's state works out from scratch.
    private static bool Fresh(MeshRenderer renderer, out Bounds box)
    {
        box = default;
        var mesh = renderer.Filter?.Mesh;
        // A missing filter, a missing mesh and a mesh without vertices all count as having no box.
        if (mesh is null || mesh.VertexCount == 0) return false;
        box = mesh.Bounds.Transformed(renderer.Transform.LocalToWorldMatrix);
        return true;
    }

    [Fact]
    public void AFilterAddedWhereThereWasNoneIsTold()
    {
        var scene = new Scene("w");
        var obj = scene.CreateObject("obj");
        var renderer = obj.AddComponent<MeshRenderer>();
        var watcher = new Watcher();
        renderer.BoundsWatcher = watcher;
        // A read that finds no box must arm the watch as well, or the filter added next would go
        // unheard.
        Assert.False(renderer.TryGetWorldBounds(out _));
        // The mesh is set before the filter joins the object, so adding the component is the only
        // event the watcher can hear.
        obj.AddComponent(new MeshFilter { Mesh = Primitives.Cube() });
        Assert.Equal(1, watcher.Told);
        Assert.True(renderer.TryGetWorldBounds(out _));
    }

    [Fact]
    public void OnlyOneRendererOfAnObjectIsWatchedAndAStoppedWatchHearsNothing()
    {
        var rig = Make();
        var second = rig.Filter.SceneObject.AddComponent<MeshRenderer>();
        var other = new Watcher();
        second.BoundsWatcher = other;
        // The order of these reads decides who is watched: the first renderer to read takes the
        // hooks, and the second gets its box without being armed.
        rig.Renderer.TryGetWorldBounds(out _);
        second.TryGetWorldBounds(out _);
        Assert.True(rig.Renderer.IsBoundsWatched);
        Assert.False(second.IsBoundsWatched);

        // Once the first stops, the second takes the object's hooks with its next read.
        rig.Renderer.BoundsWatcher = null;
        second.TryGetWorldBounds(out _);
        Assert.True(second.IsBoundsWatched);
        // Two changes with no read between them, so the second renderer's watcher hears one call
        // and the stopped one none.
        rig.Filter.Mesh!.Bounds = Bounds.FromMinMax(Vector3.Zero, Vector3.One * 3);
        rig.Filter.Transform.Position += Vector3.One;
        Assert.Equal(0, rig.Watcher.Told);
        Assert.Equal(1, other.Told);
    }
}
