using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// Ray casts against the running application's colliders. Casts see the colliders as they are at
/// the moment of the call (moves made in Update count at once). A ray that starts inside a box does
/// not hit that box. Triggers are hit unless <see cref="queriesHitTriggers"/> is turned off.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast": the mask casts use when given none.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    private static readonly AppValue<bool> hitTriggers = new(true);

    /// <summary>Whether ray casts hit trigger colliders (true by default).</summary>
    public static bool queriesHitTriggers
    {
        get => hitTriggers.Value;
        set => hitTriggers.Value = value;
    }

    private static PhysicsWorld World => Application.RequireCurrent().Physics;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> among enabled colliders of live,
    /// active objects whose layer is in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, queriesHitTriggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out _, maxDistance, layerMask, queriesHitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first (a new array each call).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var world = World;
        var buffer = new RaycastHit[Math.Max(world.ColliderCount, 1)];
        var n = world.RaycastAll(ray, buffer, maxDistance, layerMask, queriesHitTriggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>Hits along the ray, nearest first, into <paramref name="results"/>; returns how many were written.
    /// When the array is too small the nearest are not guaranteed to be among them.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return World.RaycastAll(ray, results, maxDistance, layerMask, queriesHitTriggers);
    }
}
