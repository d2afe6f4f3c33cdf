namespace Loam.Physics;

/// <summary>
/// Surface properties of a collider: friction and bounciness, and how each combines with the other side's.
/// When the two sides ask for different combine modes, the one listed later in <see cref="PhysicMaterialCombine"/> wins.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>The material colliders without one use.</summary>
    public static readonly PhysicMaterial Default = new("Default");

    public PhysicMaterial() { }

    public PhysicMaterial(string name, float friction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name = "PhysicMaterial";

    /// <summary>Friction coefficient, 0 (ice) or more.</summary>
    public float Friction = 0.6f;

    /// <summary>Bounciness from 0 (no bounce) to 1 (no energy lost).</summary>
    public float Bounciness;

    public PhysicMaterialCombine FrictionCombine = PhysicMaterialCombine.Average;

    public PhysicMaterialCombine BounceCombine = PhysicMaterialCombine.Average;

    internal static float Combine(float a, PhysicMaterialCombine ma, float b, PhysicMaterialCombine mb)
    {
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
