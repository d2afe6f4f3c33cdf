using Bramble;

namespace Graft;

/// <summary>The ball decorations of the player's crown.</summary>
public class PLDO_ball : AbstractBehaviour
{
}
