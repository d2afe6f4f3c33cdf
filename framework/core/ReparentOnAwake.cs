using Loam.Scenes;

namespace Bramble;

/// <summary>When created, moves its object under <see cref="NewParent"/>, keeping the world placement or the local values.</summary>
public class ReparentOnAwake : Behaviour
{
    public Transform? NewParent;
    public bool KeepTransform;

    /// <inheritdoc/>
    protected override void Awake() => Transform.SetParent(NewParent, KeepTransform);
}
