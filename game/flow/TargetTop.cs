using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>Marks where a panel tree model shows the target topper's picture.</summary>
public class TargetTop : Behaviour
{
    /// <summary>The topper picture.</summary>
    public Image image = null!;
}
