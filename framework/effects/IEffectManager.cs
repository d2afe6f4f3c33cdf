using System.Numerics;

namespace Bramble;

/// <summary>Shows pooled effects by kind. The effect gives itself back to its pool when done.</summary>
public interface IEffectManager
{
    /// <summary>
    /// Takes an instance of <paramref name="typeEffect"/> from its pool and shows it at the world position
    /// <paramref name="pos"/>; null for a kind that has no pool. The caller may keep the instance only until it hides.
    /// </summary>
    AbstractEffect Show(TypeEffect typeEffect, Vector3 pos);
}
