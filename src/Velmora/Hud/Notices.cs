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
}

/// <summary>
/// The notice panel: a HUD panel that fades in with the next queued notice, holds it for
/// <see cref="holdSeconds"/> and fades out, on real time so a paused game still shows it. It
/// never takes the pointer. Every reference is filled by the scene's notice template.
/// </summary>
public sealed class NoticePanel : Behaviour
{
    public CanvasGroup? group;
    public Text? text;

    /// <summary>The panel's border, coloured by the notice's kind.</summary>
    public Image? border;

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

    private IEnumerator Present(Notice notice)
    {
        Current = notice;
        if (text != null)
            text.text = notice.Text;
        if (border != null)
            border.color = notice.Kind switch
            {
                NoticeKind.Error => errorColor,
                NoticeKind.Warning => warningColor,
                _ => infoColor,
            };
        if (group != null)
        {
            group.KillTweens();
            group.FadeTo(1f, fadeSeconds).SetUpdate(true);
        }

        yield return Wait.RealSeconds(fadeSeconds + holdSeconds);
        group?.FadeTo(0f, fadeSeconds).SetUpdate(true);
        yield return Wait.RealSeconds(fadeSeconds);
        Current = null;
    }
}
