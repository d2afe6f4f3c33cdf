using Bramble;

namespace Graft;

/// <summary>The steered mesh holder of the player.</summary>
public class PL_Mesh : AbstractBehaviour
{
}
