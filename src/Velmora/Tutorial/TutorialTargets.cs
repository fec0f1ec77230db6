using System.Globalization;
using System.Numerics;
using Velmora.Board;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.UI;

namespace Velmora.Tutorial;

/// <summary>
/// The scene objects that tutorial data names: "tile:N" is the board's tile N, any other name the
/// first active object of the scene with that name. Names are looked up when a sub-step begins,
/// so screens built after the scene (or opened later) can be named too.
/// </summary>
public static class TutorialTargets
{
    public const string TilePrefix = "tile:";

    /// <summary>The board's tiles: 6 × 6.</summary>
    public const int TileCount = 36;

    /// <summary>The named object, or null (an empty name, or nothing of that name is active now).</summary>
    public static Transform? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (name.StartsWith(TilePrefix, StringComparison.Ordinal))
        {
            return int.TryParse(name.AsSpan(TilePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                ? GridManager.Instance?.GetTileByIndex(index)?.transform
                : null;
        }

        var found = GameObject.Find(name)?.transform;
        if (found == null)
            Log.Warning($"The tutorial names \"{name}\", which is not in the scene now; it is left out.");
        return found;
    }

    /// <summary>The named UI element, or null.</summary>
    public static RectTransform? FindRect(string name) => Find(name)?.GetComponent<RectTransform>();

    /// <summary>Screen pixels per reference pixel on the canvas <paramref name="element"/> is on: tutorial offsets are in reference pixels.</summary>
    public static float CanvasScale(Component element) => element.GetComponentInParent<Canvas>(includeInactive: true)?.scaleFactor ?? 1f;

    /// <summary>Where <paramref name="target"/> shows on the screen, in screen pixels: the middle of a UI
    /// element, or a scene object seen through the main camera.</summary>
    public static Vector2? ScreenPoint(Transform? target)
    {
        if (target == null)
            return null;
        if (target.GetComponent<RectTransform>() != null)
            return UiLayout.GetScreenCenter(target.gameObject);
        var camera = Camera.main;
        if (camera == null)
            return null;
        var p = camera.WorldToScreenPoint(target.position);
        return new Vector2(p.X, p.Y);
    }
}
