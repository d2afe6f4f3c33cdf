/*
 * Reads a scene from yaml and checks that curves, clips, spline points and object references
 * arrive in component fields and work once the scene runs. The values are read only after the
 * scene has been made active and run for 30 frames, because the track mesh, the follower's
 * distance and the animated pose come from running components. TestAssets supplies the engine, the
 * host and the asset folder and is disposed at the end.
 */
using System.Numerics;
using Loam.Animation;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.Splines;
using Loam.Tests.Scenes.Serialization;

namespace Loam.Tests.Animation;

public class SceneDataTests
{
    /// <summary>
    /// A component with a public curve field, which the scene text names by its short type name and
    /// fills key by key.
    /// </summary>
    public sealed class Bulge : Component
    {
        public Loam.Animation.Curve? widthCurve;
    }

    [Fact]
    public void ScenesSetCurvesInlineClipsByPathAndTracksByPoints()
    {
        using var t = new TestAssets();
        t.Write("clips/Idle.yaml", "loop: true\nchannels:\n  - path: Body\n    property: localPosition\n    components: y\n    keys:\n      - [0, 0]\n      - [1, 1]\n");
        var scene = SceneReader.ReadScene("""
            objects:
              - name: Ground
                components:
                  - type: Bulge
                    fields:
                      widthCurve: { Keys: [{ Time: 0, Value: 0 }, { Time: 1, Value: 1, InTangent: 2 }], PostWrapMode: Loop }
              - name: Track
                components:
                  - type: SplinePath
                    fields: { Points: [[0, 0, 0], [0, 0, 10], [3, 0, 20]] }
                  - type: TrackMesh
                    fields: { Width: 2.5 }
              - name: Player
                components:
                  - type: SplineFollower
                    fields: { Path: { ref: "Track" }, Speed: 3 }
                children:
                  - name: Character
                    components:
                      - type: AnimationPlayer
                        fields: { Clip: { asset: "clips/Idle.yaml" } }
                    children:
                      - name: Body
            """, "scenes/level.yaml", t.Assets);
        t.Engine.SetActiveScene(scene);
        t.Host.Run(30); // half a second

        var curve = scene.Find("Ground")!.GetComponent<Bulge>()!.widthCurve!;
        Assert.Equal(WrapMode.Loop, curve.PostWrapMode);
        Assert.Equal(2f, curve.Keys[1].InTangent);
        // With Loop wrapping, 1.5 falls back to 0.5 within the one-second span.
        Assert.Equal(curve.Evaluate(0.5f), curve.Evaluate(1.5f), 5);

        var track = scene.Find("Track")!;
        // The first two vertices lie on opposite edges of the track, so their distance is its
        // width.
        Assert.Equal(2.5f, Vector3.Distance(track.GetComponent<MeshFilter>()!.Mesh!.Vertices[0], track.GetComponent<MeshFilter>()!.Mesh!.Vertices[1]), 3);
        var follower = scene.Find("Player")!.GetComponent<SplineFollower>()!;
        // Speed 3 for half a second covers 1.5 units.
        Assert.Equal(1.5f, follower.Distance, 2);
        // The clip path Body is resolved from Character, which holds the player. The loose bound
        // only asks that the clip started by itself and has moved y well away from 0.
        Assert.True(scene.Find("Player/Character/Body")!.Transform.LocalPosition.Y > 0.3f);
    }
}
