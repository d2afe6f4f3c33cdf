using Bramble;

namespace Graft;

/// <summary>The leaf burst of the player's tree.</summary>
public class PL_Leaves : AbstractBehaviour
{
}
