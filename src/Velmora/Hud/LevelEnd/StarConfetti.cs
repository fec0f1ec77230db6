using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud.LevelEnd;

/// <summary>
/// Stars of confetti over the level clear card: each one drifts down, sways and turns, and comes
/// back in at the top once it has left the area. Each star keeps its own pace and sway, set
/// from its place in the list, so the shower looks loose but plays the same every time.
/// </summary>
public sealed class StarConfetti : Behaviour
{
    /// <summary>The height of the area the stars fall through, centred on their parent; they wrap from its bottom to its top.</summary>
    public float height = 900f;

    public RectTransform[] stars = [];

    /// <summary>Fall speed of the slowest star, reference pixels a second.</summary>
    public float fallSpeed = 70f;

    public float sway = 26f;

    private float[] baseX = [];
    private float[] phase = [];

    protected override void Awake()
    {
        baseX = new float[stars.Length];
        phase = new float[stars.Length];
        for (var i = 0; i < stars.Length; i++)
        {
            baseX[i] = stars[i].anchoredPosition.X;
            phase[i] = i * 1.7f;
        }
    }

    protected override void Update()
    {
        if (stars.Length == 0)
            return;
        var half = height / 2f;
        var dt = Time.deltaTime;
        var t = Time.time;
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            var p = star.anchoredPosition;
            p.Y -= fallSpeed * (1f + (0.45f * (i % 4))) * dt;
            if (p.Y < -half)
                p.Y += 2f * half;
            p.X = baseX[i] + (sway * MathF.Sin((t * (1.1f + (0.2f * (i % 3)))) + phase[i]));
            star.anchoredPosition = p;
            star.transform.localRotation = MathEx.Euler(0f, 0f, (t * (i % 2 == 0 ? 70f : -55f)) + (phase[i] * 40f));
        }
    }
}
