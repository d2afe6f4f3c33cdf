using Bramble;

namespace Graft;

/// <summary>The lean of the player's mesh.</summary>
public class PL_MeshTurn : AbstractBehaviour
{
}
