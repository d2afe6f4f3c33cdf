using System.Numerics;

namespace Loam.Physics;

/// <summary>Queries against the physics world of the running engine's active scene (the project scene's when none runs).</summary>
public static class Physics
{
    /// <summary>The world queries go to, or null when no engine runs.</summary>
    public static PhysicsWorld? World
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null) return null;
            return PhysicsWorld.Of(engine.ActiveScene ?? engine.ProjectScene);
        }
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        return World?.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers) ?? false;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = LayerMask.Everything,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World?.OverlapSphere(center, radius, results, layerMask, triggers) ?? 0;

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static int SphereCast(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World?.SphereCast(origin, radius, direction, results, maxDistance, layerMask, triggers) ?? 0;
}
