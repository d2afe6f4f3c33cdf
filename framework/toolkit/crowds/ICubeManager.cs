using System.Numerics;
using Loam.Scenes;

namespace Bramble;

/// <summary>The cubes of the merge-and-shoot module: making, merging, paying for figures and reporting far stops.</summary>
public interface ICubeManager
{
    /// <summary>Told when a cube comes to rest far from the origin.</summary>
    ObserverList<IOnCubeStopFar> OnCubeStopFar { get; }

    /// <summary>The level materials.</summary>
    CubeConfig cubeConfig { get; }

    /// <summary>A pooled cube of level <paramref name="levelCube"/>, managed from now on.</summary>
    AbstractCube Creat(int levelCube);

    /// <summary>Ends a managed cube; others are ignored.</summary>
    void Del(AbstractCube cube);

    /// <summary>A managed cube hit the scene object <paramref name="GameElement"/>: merge with a cube, or destroy a figure of its level.</summary>
    void CubeToGameElement(AbstractCube cube, SceneObject GameElement);

    /// <summary>The position of the nearest other cube in play of the same level closer than 10, or (0, 0, 0).</summary>
    Vector3 FindByFriendCube(AbstractCube cube);

    /// <summary>Replaces a managed cube by one of the next level at its place, hopping.</summary>
    void NextLevelCube(AbstractCube cube);

    /// <summary>A shot cube came to rest.</summary>
    void CubeStop(AbstractCube cube);
}
