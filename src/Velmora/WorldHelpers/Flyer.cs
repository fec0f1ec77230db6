using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Tweening;

namespace Velmora.WorldHelpers;

/// <summary>
/// Something that crosses the view once (birds, say): made on one of its trajectories, picked at
/// random, it flies a smooth curve through the trajectory's points at <see cref="speed"/> units a
/// second and is gone at the end.
/// </summary>
public sealed class Flyer : Behaviour
{
    /// <summary>How far in front of the main camera the trajectory's points lie, world units.</summary>
    public float camDistance = 10f;

    public float speed = 1f;

    public Trajectory[] trajectories = [];

    /// <summary>Draws the trajectory; the application's own when none is given (scenery keeps its own, so it never shifts the game's draws).</summary>
    public GameRandom? random;

    /// <summary>The path taken, in world points; empty until made.</summary>
    public Vector3[] worldPoints = [];

    /// <summary>A path across the view, in viewport coordinates of the main camera (0..1 across the screen; beyond that off it).</summary>
    public sealed class Trajectory
    {
        public Vector2[] viewportPoints = [];

        /// <summary>Each viewport point as the world point the main camera sees there at <paramref name="camDistance"/>.</summary>
        public Vector3[] GetWorldPoints(float camDistance)
        {
            var camera = Camera.main;
            var points = new Vector3[viewportPoints.Length];
            if (camera == null)
                return points;
            for (var i = 0; i < points.Length; i++)
                points[i] = camera.ViewportToWorldPoint(new Vector3(viewportPoints[i], camDistance));
            return points;
        }

        /// <summary>The sum of the distances between consecutive points.</summary>
        public static float GetLength(Vector3[] worldPoints)
        {
            var length = 0f;
            for (var i = 1; i < worldPoints.Length; i++)
                length += Vector3.Distance(worldPoints[i - 1], worldPoints[i]);
            return length;
        }
    }

    protected override void Awake()
    {
        var usable = trajectories.Count(t => t.viewportPoints.Length >= 2);
        if (usable == 0 || speed <= 0f || Camera.main == null)
        {
            GameObject.Destroy(gameObject);
            return;
        }

        var pick = (random ?? Application.RequireCurrent().Random).Range(0, usable);
        var trajectory = trajectories.Where(t => t.viewportPoints.Length >= 2).ElementAt(pick);
        worldPoints = trajectory.GetWorldPoints(camDistance);
        transform.position = worldPoints[0];
        var duration = Trajectory.GetLength(worldPoints) / speed;
        // It faces the way it flies (its nose is its +z).
        transform.PathTo(worldPoints, duration, resolution: 10, lookAhead: 0.01f).SetEase(Ease.Linear).OnComplete(() => GameObject.Destroy(gameObject));
    }

    protected override void OnDestroy() => transform.KillTweens();
}
