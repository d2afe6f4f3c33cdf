using Bramble;

namespace Graft;

/// <summary>The player's growing tree and its saw cuts.</summary>
public class PL_MeshTree : AbstractBehaviour
{
}
