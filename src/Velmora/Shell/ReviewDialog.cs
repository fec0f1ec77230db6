using Velmora.Core;
using Velmora.Engine;
using Velmora.Hud;
using Velmora.Services;

namespace Velmora.Shell;

/// <summary>
/// The review service on the desktop: a dialog in the game that asks "Enjoying the game?" with
/// two answers. A request gives a flow at once, unless the service is told to fail (tests); the
/// launch shows the dialog, pausing the game, and is done when the player answers (the answer
/// is not told back).
/// </summary>
public sealed class ReviewDialog : Singleton<ReviewDialog>, IReviewService
{
    public Popup? popup;

    /// <summary>Every request fails, as a store that cannot be reached would.</summary>
    public bool failRequests;

    private ReviewOperation<object>? launch;
    private int flows;

    /// <summary>True while the dialog waits for an answer.</summary>
    public bool IsShown => launch is { IsDone: false };

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var request = new ReviewOperation<ReviewInfo>();
        if (failRequests)
            request.Fail("the review service is not available");
        else
            request.Succeed(new ReviewInfo(++flows));
        return request;
    }

    public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
    {
        Answer(false);
        launch = new ReviewOperation<object>();
        popup?.Show();
        GamePause.Hold(PauseReason.Dialog);
        return launch;
    }

    /// <summary>The player's answer: the dialog closes and the game goes on.</summary>
    public void Answer(bool enjoying)
    {
        if (launch is not { IsDone: false } shown)
            return;
        launch = null;
        popup?.Hide();
        shown.Succeed(enjoying);
        if (enjoying)
            Notices.Show(NoticeKind.Info, ShellTexts.ReviewThanks);
        if (PauseMenu.Instance is { } menu)
            menu.ResumeFrom(PauseReason.Dialog);
        else
            GamePause.Release(PauseReason.Dialog);
    }
}
