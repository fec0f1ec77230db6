using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Meta.Boosts;

/// <summary>
/// The flying offer: a round badge showing its multiplier that crosses the play view along its
/// waypoints and goes when its path ends. A tap opens the boost popup with its offer.
/// </summary>
public sealed class FlyingBoost : Behaviour
{
    /// <summary>The curve's smoothness: measuring pieces between two waypoints.</summary>
    public const int PathResolution = 10;

    /// <summary>How far ahead along the path it looks, so it faces the way it goes.</summary>
    public const float LookAhead = 0.1f;

    /// <summary>The offer it carries.</summary>
    public FlyingBoostData? flyingBoostData;

    /// <summary>Shows the multiplier: "2x".</summary>
    public Text? multiplier;

    /// <summary>Its path, in its parent's space (reference pixels from the middle of the screen).</summary>
    public Vector3[] waypoints = [];

    /// <summary>The tap area.</summary>
    public Button? button;

    /// <summary>The soft glow behind the badge, which breathes while it flies.</summary>
    public Transform? glow;

    private PathTween? path;

    /// <summary>Seconds its whole path takes: one more than it has waypoints.</summary>
    public float PathSeconds => waypoints.Length + 1;

    /// <summary>"2x" for a multiplier of 2: its general decimal form and "x".</summary>
    public static string MultiplierText(float value) => value.ToString("G", CultureInfo.InvariantCulture) + "x";

    protected override void Awake() => button?.onClick.AddListener(OnCLick);

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnCLick);

    /// <summary>Carries <paramref name="offer"/> and shows its multiplier.</summary>
    public void Setup(FlyingBoostData offer)
    {
        flyingBoostData = offer;
        if (multiplier != null)
            multiplier.text = MultiplierText(offer.multiplier);
    }

    /// <summary>Flies from the first waypoint through the others on an even, linear pace, and goes at the end.</summary>
    public void StartAnim()
    {
        path?.Kill();
        if (waypoints.Length == 0)
        {
            GameObject.Destroy(gameObject);
            return;
        }

        transform.localPosition = waypoints[0];
        glow?.ScaleTo(1.18f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        path = transform.LocalPathTo(waypoints, PathSeconds, PathResolution, LookAhead)
            .SetEase(Ease.Linear)
            .OnComplete(() => GameObject.Destroy(gameObject));
    }

    /// <summary>The tap: the offer opens in the boost popup, and the flying badge goes.</summary>
    public void OnCLick()
    {
        if (flyingBoostData != null)
            FlyingBoostPopup.Instance?.Show(flyingBoostData);
        GameObject.Destroy(gameObject);
    }
}
