using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Tutorial;

/// <summary>The highlighter ring's pulse: a gentle swell on real time, so it beats on while the game is paused.</summary>
public sealed class RingPulse : Behaviour
{
    public float amount = 0.08f;
    public float period = 0.9f;

    protected override void Update()
    {
        var s = 1f + (amount * MathF.Sin(Time.unscaledTime * 2f * MathF.PI / period));
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// The point finger's tap: while its animator's "ShowAnimation" is on, the hand jabs toward
/// the fingertip's point and back, squashing a little at the touch; otherwise it holds still.
/// </summary>
public sealed class FingerTap : Behaviour
{
    public Animator? animator;

    /// <summary>The hand image, moved about its resting place.</summary>
    public RectTransform? hand;

    /// <summary>Reference pixels the hand draws back between taps.</summary>
    public float reach = 26f;

    public float period = 0.9f;

    private Vector2 rest;
    private float phase;

    protected override void Awake()
    {
        if (hand != null)
            rest = hand.anchoredPosition;
    }

    protected override void Update()
    {
        if (hand == null)
            return;
        var tapping = animator != null && animator.isActiveAndEnabled && animator.GetBool(Finger.ShowAnimation);
        if (!tapping)
        {
            phase = 0f;
            hand.anchoredPosition = rest;
            hand.transform.localScale = Vector3.One;
            return;
        }

        phase = (phase + (animator!.deltaTime / period)) % 1f;
        // Away at the start of each beat, touching at its middle.
        var away = 0.5f + (0.5f * MathF.Cos(phase * 2f * MathF.PI));
        hand.anchoredPosition = rest + new Vector2(away * reach * 0.4f, -away * reach);
        var squash = 1f - (0.06f * (1f - away));
        hand.transform.localScale = new Vector3(squash, squash, 1f);
    }
}

/// <summary>The tap hint's slow blink, on real time.</summary>
public sealed class HintBlink : Behaviour
{
    public float period = 1.2f;

    private Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text != null)
            text.color.a = 0.55f + (0.45f * MathF.Cos(Time.unscaledTime * 2f * MathF.PI / period));
    }
}
