using System.Numerics;
using Loam.Animation;
using Loam.Hosting;
using Loam.Scenes;

namespace Loam.Tests.Animation;

/// <summary>A small character: Root with Body and Body/Arm, a player on Root, driven by a manual clock.</summary>
internal sealed class Rig
{
    public Rig()
    {
        Host = new HeadlessHost(frameSeconds: 0.1f);
        Scene = new Scene("test");
        Host.Engine.SetActiveScene(Scene);
        Root = Scene.CreateObject("Root");
        Body = Scene.CreateObject("Body", Root.Transform);
        Arm = Scene.CreateObject("Arm", Body.Transform);
        Player = Root.AddComponent<AnimationPlayer>();
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public SceneObject Root { get; }
    public SceneObject Body { get; }
    public SceneObject Arm { get; }
    public AnimationPlayer Player { get; }

    /// <summary>A clip moving Body/Arm's local x linearly from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip MoveX(string name, float from, float to, float length = 1f, bool loop = false)
    {
        var clip = new AnimationClip(name) { Length = length, Loop = loop };
        clip.Add(new ClipChannel("Body/Arm", "localPosition", Curve.Linear(0, from, length, to)));
        return clip;
    }

    public float ArmX => Arm.Transform.LocalPosition.X;

    public static Vector3 Euler(SceneObject o) => o.Transform.LocalEulerAngles;
}
