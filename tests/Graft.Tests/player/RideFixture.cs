using System.Numerics;
using Bramble;
using Loam;
using Loam.Scenes;
using Loam.Splines;

namespace Graft.Tests.player;

/// <summary>The shipped player root on a straight track (scenes/ride.yaml), before the first touch.</summary>
internal sealed class RideFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public RideFixture(float speedFactor = 1f)
    {
        Game = new GameFixture("scenes/ride.yaml", before: _ =>
        {
            // The riding speed is fixed from the stored factor when the player is created.
            var data = Engine.Current!.ProjectScene.FindFirst<DataMainManager>()!;
            data.SetDataMain(DataMainPeremen.speed, speedFactor, false);
        });
        Game.Host.Run(2);
    }

    public GameFixture Game { get; }
    public PL_Main Main => Game.Get<PL_Main>();
    public PL_Move Move => Game.Get<PL_Move>();
    public PL_Control Control => Game.Get<PL_Control>();
    public PL_MoveTurn MoveTurn => Game.Get<PL_MoveTurn>();
    public PL_MeshTurn MeshTurn => Game.Get<PL_MeshTurn>();
    public PL_MeshMan MeshMan => Game.Get<PL_MeshMan>();
    public SplineFollower Follower => Game.Get<SplineFollower>();
    public Transform Mesh => Main.pl_Mesh.Transform;
    public float X => Mesh.LocalPosition.X;

    /// <summary>Lateral world units moved in one frame at the nominal rate.</summary>
    public float NominalFrameMove => MoveTurn.maxOffsideLeftRight_1sec * Frame * MoveTurn.widthWay;

    /// <summary>The lean's yaw in degrees, negative to the left.</summary>
    public float Yaw
    {
        get
        {
            var y = MeshTurn.Transform.LocalEulerAngles.Y;
            return y > 180f ? y - 360f : y;
        }
    }

    /// <summary>The first touch, then the forward ramp runs out so that only steering changes.</summary>
    public void Begin(bool waitForSpeed = true)
    {
        Game.Touch();
        if (waitForSpeed) Game.Host.RunSeconds(1.1f);
    }

    public void Run(int frames) => Game.Host.Run(frames);

    public void Dispose() => Game.Dispose();
}
