using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Meta.Boosts;

/// <summary>
/// Small sparkles left behind a moving UI element: every <see cref="interval"/> seconds one is
/// dropped where the element is, beside it under the same parent, and shrinks and fades there
/// before it goes. Sparkles already dropped finish on their own when the element goes.
/// </summary>
public sealed class SparkleTrail : Behaviour
{
    public GameObject? sparkleTemplate;

    public float interval = 0.06f;

    public float lifetime = 0.9f;

    /// <summary>How far from the element's middle a sparkle may land, reference pixels.</summary>
    public float spread = 70f;

    private float untilNext;

    // Its own draws, so the look of a trail never shifts what the game's seeded draws give.
    private readonly GameRandom random = new(7);

    protected override void Update()
    {
        if (sparkleTemplate == null || transform.parent == null)
            return;
        untilNext -= Time.deltaTime;
        if (untilNext > 0f)
            return;
        untilNext += interval;
        if (untilNext < 0f)
            untilNext = interval;
        Drop();
    }

    private void Drop()
    {
        var sparkle = GameObject.Instantiate(sparkleTemplate!, transform.parent);
        sparkle.SetActive(true);
        var at = transform.localPosition + new Vector3(random.Range(-spread, spread), random.Range(-spread, spread), 0f);
        sparkle.transform.localPosition = at;
        var size = random.Range(0.7f, 1.3f);
        sparkle.transform.localScale = new Vector3(size, size, 1f);
        sparkle.transform.ScaleTo(0f, lifetime).SetEase(Ease.InSine);
        sparkle.transform.LocalMoveYTo(at.Y - 30f, lifetime);
        if (sparkle.GetComponent<Image>() is { } image)
            image.FadeTo(0f, lifetime);
        GameObject.Destroy(sparkle, lifetime);
    }
}
