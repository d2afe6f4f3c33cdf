namespace Loam.Physics;

/// <summary>How the friction or bounciness of two touching materials makes the value of their contact.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
