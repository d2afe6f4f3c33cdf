using System.Numerics;
using Bramble;
using Loam.Particles;
using Loam.Scenes;

namespace Graft;

/// <summary>The leaf burst when a saw cut starts, thrown toward the cut side.</summary>
public class PL_Leaves : AbstractBehaviour
{
    /// <summary>The burst; it turns about its own x axis to face the cut side.</summary>
    public ParticleSystem PS_leave = null!;

    // At +-90 degrees about x, Euler angles read back from the rotation can trade y for z; the burst keeps the y and
    // z it turned with as long as nothing else has turned the emitter since.
    private Quaternion turnedTo;
    private Vector2 turnedYZ;
    private bool isTurned;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        PS_leave.SceneObject.SetActive(false);
    }

    /// <summary>A burst toward the right side when <paramref name="isSideRiger"/>, else toward the left.</summary>
    public void ShowLeaves(bool isSideRiger)
    {
        var t = PS_leave.Transform;
        Vector2 yz;
        if (isTurned && t.LocalRotation == turnedTo) yz = turnedYZ;
        else
        {
            var e = t.LocalEulerAngles;
            yz = new Vector2(e.Y, e.Z);
        }
        t.LocalEulerAngles = new Vector3(isSideRiger ? 90f : -90f, yz.X, yz.Y);
        turnedTo = t.LocalRotation;
        turnedYZ = yz;
        isTurned = true;
        PS_leave.SceneObject.SetActive(true);
        PS_leave.Play();
    }
}
