using Bramble;

namespace Graft;

/// <summary>The player's lateral movement.</summary>
public class PL_MoveTurn : AbstractBehaviour
{
}
