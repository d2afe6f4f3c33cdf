using Loam.Scenes;

namespace Graft;

/// <summary>
/// Marks the steered mesh holder: the child of the player root that slides sideways inside the corridor and
/// carries the tree and the character.
/// </summary>
public class PL_Mesh : Behaviour
{
}
