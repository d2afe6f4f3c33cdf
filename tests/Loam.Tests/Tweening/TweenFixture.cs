using Loam.Hosting;
using Loam.Scenes;
using Loam.Tweening;

namespace Loam.Tests.Tweening;

/// <summary>A headless engine stepping 0.1 s per frame with a running scene, and its tween runner.</summary>
internal sealed class TweenFixture
{
    public TweenFixture(float frameSeconds = 0.1f)
    {
        Host = new HeadlessHost(frameSeconds);
        Scene = new Scene("tweens");
        Host.Engine.SetActiveScene(Scene);
        Runner = TweenRunner.For(Host.Engine);
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public TweenRunner Runner { get; }
    public Time Time => Host.Engine.Time;

    public Transform Object(string name = "o") => Scene.CreateObject(name).Transform;

    /// <summary>Runs whole frames covering <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void Frames(int n) => Host.Run(n);
}

/// <summary>A plain object with a float, for state-passing tweens.</summary>
internal sealed class Box
{
    public float Value;
    public int Writes;

    public static readonly Func<Box, float> Get = static b => b.Value;
    public static readonly Action<Box, float> SetValue = static (b, v) => { b.Value = v; b.Writes++; };
}
