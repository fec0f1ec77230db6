using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.UI;

namespace Velmora.Economy.Upgrades;

/// <summary>
/// Keeps a screen-space element over a point of the world: each frame the point (a transform's
/// position plus an offset, or a fixed point) is projected through the main camera and the
/// element's pivot put there. A point behind the camera puts the element off the screen. The
/// element must be anchored at its canvas's bottom-left corner.
/// </summary>
public sealed class WorldPointFollower : Behaviour
{
    /// <summary>Far outside any screen.</summary>
    private static readonly Vector2 OffScreen = new(-100_000f, -100_000f);

    public RectTransform? rect;

    /// <summary>What is followed; none follows <see cref="point"/>.</summary>
    public Transform? target;

    /// <summary>Added to the target's position.</summary>
    public Vector3 offset;

    /// <summary>The world point followed when there is no target.</summary>
    public Vector3 point;

    protected override void LateUpdate() => Follow();

    /// <summary>The world point followed now.</summary>
    public Vector3 WorldPoint => target != null ? target.position + offset : point;

    /// <summary>Puts the element over the point now.</summary>
    public void Follow()
    {
        var camera = Camera.main;
        if (rect == null || camera == null)
            return;
        var screen = camera.WorldToScreenPoint(WorldPoint);
        if (screen.Z <= 0f)
        {
            rect.anchoredPosition = OffScreen;
            return;
        }

        var canvas = rect.gameObject.GetComponentInParent<Canvas>(includeInactive: true);
        var scale = canvas?.scaleFactor ?? 1f;
        rect.anchoredPosition = new Vector2(screen.X, screen.Y) / scale;
    }
}
