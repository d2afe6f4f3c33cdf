using System.Numerics;
using Loam.Physics;

namespace Bramble;

/// <summary>A piece that is flung forward (+z) and a little up when shown at once; revealed after a lazy break, it just falls.</summary>
public class BreakOb_goZ : BreakOb_std
{
    /// <inheritdoc/>
    public override void ShowOnScane()
    {
        base.ShowOnScane();
        _rigidbody.AddForce(new Vector3(0f, 50f, 500f), ForceMode.Impulse);
    }
}
