using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loam.Animation;
using Loam.Hosting;
using Loam.Scenes;
using Loam.Splines;

namespace Graft.Bench;

/// <summary>
/// Per-frame costs of motion: one path follower step on a curved track of 40 control points (distance lookup,
/// frame, world placement), and one frame of a 10-bone character cross-fading between two looping clips that
/// key every bone's position and rotation. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private const int Bones = 10;
    private SplineFollower _follower = null!;
    private AnimationPlayer _player = null!;
    private AnimationClip _run = null!, _idle = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        var scene = new Scene("bench");
        host.Engine.SetActiveScene(scene);

        var path = scene.CreateObject("Track").AddComponent<SplinePath>();
        path.Points = Enumerable.Range(0, 40).Select(i => new Vector3(MathF.Sin(i * 0.7f) * 4f, MathF.Sin(i * 0.3f), i * 8f)).ToArray();
        _follower = scene.CreateObject("Player").AddComponent<SplineFollower>();
        _follower.Path = path;
        _follower.AutoUpdate = false;
        _follower.EndMode = FollowerEndMode.Loop;
        _follower.Speed = 4.5f;

        var root = scene.CreateObject("Character");
        var parent = root.Transform;
        var paths = new string[Bones];
        for (var i = 0; i < Bones; i++)
        {
            var bone = scene.CreateObject($"BN_{i}", parent);
            paths[i] = i == 0 ? bone.Name : paths[i - 1] + "/" + bone.Name;
            parent = bone.Transform;
        }
        _player = root.AddComponent<AnimationPlayer>();
        _run = Clip("Run", paths, 0.6f, 30f);
        _idle = Clip("Idle", paths, 1.5f, 5f);
        _player.Play(_idle);
        _player.Prepare(_run);
        // Warm both states so the measured frames only advance, blend and write.
        _player.CrossFade(_run, 1f);
        _player.Advance(0.016f);
    }

    private static AnimationClip Clip(string name, string[] paths, float length, float swing)
    {
        var clip = new AnimationClip(name) { Length = length, Loop = true };
        foreach (var p in paths)
        {
            var keys = Enumerable.Range(0, 5).Select(k => new Keyframe(length * k / 4f, MathF.Sin(k * MathF.PI / 2f) * swing)).ToArray();
            var rot = new Curve(keys);
            rot.SmoothTangents();
            var bob = Curve.Linear(0, 0, length, 0.1f);
            clip.Add(new ClipChannel(p, "localEulerAngles", rot, null, rot));
            clip.Add(new ClipChannel(p, "localPosition", null, bob, Curve.Constant(0, length, 0.5f)));
        }
        return clip;
    }

    /// <summary>One follower step of a 60 Hz frame.</summary>
    [Benchmark]
    public float FollowerStep()
    {
        _follower.Move(1f / 60f);
        return _follower.Distance;
    }

    /// <summary>One 60 Hz frame of the 10-bone cross-fade; the fade is turned round every second so it never settles.</summary>
    [Benchmark]
    public float CrossFadeFrame()
    {
        if (++_frame % 60 == 0) _player.CrossFade(_player.CurrentState!.Clip == _run ? _idle : _run, 1f);
        _player.Advance(1f / 60f);
        return _player.CurrentState!.Weight;
    }
}
