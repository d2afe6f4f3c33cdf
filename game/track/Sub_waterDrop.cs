using Bramble;

namespace Graft;

/// <summary>
/// A water drop on the track. The level catalogue counts the active ones to know what full growth means; the
/// drop's contact with the tree belongs to the track elements.
/// </summary>
public class Sub_waterDrop : AbstractBehaviour
{
}
