using Bramble;

namespace Graft;

/// <summary>The player's steering input.</summary>
public class PL_Control : AbstractBehaviour
{
}
