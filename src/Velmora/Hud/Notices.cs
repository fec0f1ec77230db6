using System.Collections;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Hud;

/// <summary>How serious a notice is; the panel's border takes its colour.</summary>
public enum NoticeKind
{
    Info,
    Warning,
    Error,
}

public readonly record struct Notice(NoticeKind Kind, string Text);

/// <summary>
/// Short messages for the player (a save that could not be read or written, a data folder that
/// cannot hold saves). <see cref="Show"/> is the one entry point: it queues the message, and
/// the scene's <see cref="NoticePanel"/> shows the queue one notice at a time. The queue belongs
/// to the running application, so a notice raised while the scene is being built, or just
/// before a reload, is still shown.
/// </summary>
public static class Notices
{
    private static readonly AppStatic<Queue<Notice>> pending = new(() => new Queue<Notice>());

    /// <summary>Queues a notice, unless the same text already waits.</summary>
    public static void Show(NoticeKind kind, string text)
    {
        var queue = pending.Value;
        foreach (var waiting in queue)
        {
            if (waiting.Text == text)
                return;
        }

        queue.Enqueue(new Notice(kind, text));
    }

    /// <summary>The notices not shown yet, oldest first.</summary>
    public static IReadOnlyCollection<Notice> Pending => pending.Value;

    internal static bool TryTake(out Notice notice) => pending.Value.TryDequeue(out notice);

    /// <summary>Puts a notice back at the head of the queue (its panel went before it was read).</summary>
    internal static void PutBack(Notice notice)
    {
        var queue = pending.Value;
        var rest = queue.ToArray();
        queue.Clear();
        queue.Enqueue(notice);
        foreach (var waiting in rest)
        {
            if (waiting.Text != notice.Text)
                queue.Enqueue(waiting);
        }
    }
}

/// <summary>
/// The notice toast: a HUD panel with an icon for the notice's kind that pops in with the next
/// queued notice, holds it for <see cref="holdSeconds"/> and fades out, on real time so a paused
/// game still shows it. It never takes the pointer. Every reference is filled by the scene's
/// notice template.
/// </summary>
public sealed class NoticePanel : Behaviour
{
    /// <summary>The scale the toast pops from.</summary>
    public const float PopFrom = 0.85f;

    public CanvasGroup? group;
    public Text? text;

    /// <summary>The panel's border, coloured by the notice's kind.</summary>
    public Image? border;

    /// <summary>The kind's icon at the toast's left, in the kind's colour.</summary>
    public Image? icon;

    public string infoIcon = Core.Sprites.Check;
    public string warningIcon = Core.Sprites.Warning;
    public string errorIcon = Core.Sprites.Cross;

    public float fadeSeconds = 0.25f;
    public float holdSeconds = 4f;

    public Color infoColor = Color.FromHex("#FFFFFF38");
    public Color warningColor = Color.FromHex("#FFC83D");
    public Color errorColor = Color.FromHex("#FF6B5B");

    /// <summary>The notice on screen, or null between notices.</summary>
    public Notice? Current { get; private set; }

    protected override void Update()
    {
        if (Current is null && Notices.TryTake(out var next))
            StartRoutine(Present(next));
    }

    /// <summary>A notice on screen when the scene goes (a reload right after it was raised) is shown again by the next panel.</summary>
    protected override void OnDestroy()
    {
        if (Current is { } showing && Application.Current != null)
            Notices.PutBack(showing);
    }

    private IEnumerator Present(Notice notice)
    {
        Current = notice;
        if (text != null)
            text.text = notice.Text;
        var colour = notice.Kind switch
        {
            NoticeKind.Error => errorColor,
            NoticeKind.Warning => warningColor,
            _ => infoColor,
        };
        if (border != null)
            border.color = colour;
        if (icon != null)
        {
            icon.sprite = notice.Kind switch
            {
                NoticeKind.Error => errorIcon,
                NoticeKind.Warning => warningIcon,
                _ => infoIcon,
            };
            icon.color = notice.Kind == NoticeKind.Info ? Color.white : colour with { a = 1f };
        }

        if (group != null)
        {
            group.KillTweens();
            group.FadeTo(1f, fadeSeconds).SetUpdate(true);
            group.transform.KillTweens();
            group.transform.localScale = new System.Numerics.Vector3(PopFrom, PopFrom, 1f);
            group.transform.ScaleTo(1f, fadeSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        }

        yield return Wait.RealSeconds(fadeSeconds + holdSeconds);
        group?.FadeTo(0f, fadeSeconds).SetUpdate(true);
        yield return Wait.RealSeconds(fadeSeconds);
        Current = null;
    }
}
