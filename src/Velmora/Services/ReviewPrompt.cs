using System.Collections;
using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Services;

/// <summary>What the review service gave for a review flow; only its presence matters.</summary>
public sealed record ReviewInfo(int Flow);

/// <summary>An answer of the review service that comes later: done, with a result or an error.</summary>
public sealed class ReviewOperation<T>
    where T : class
{
    public bool IsDone { get; private set; }

    public T? Result { get; private set; }

    /// <summary>Why the operation failed; null when it did not.</summary>
    public string? Error { get; private set; }

    public void Succeed(T result)
    {
        Result = result;
        IsDone = true;
    }

    public void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>The store's review service, as the review prompt uses it.</summary>
public interface IReviewService
{
    /// <summary>Asks for a review flow.</summary>
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Shows the review flow; done when the player has answered (the answer is not told).</summary>
    ReviewOperation<object> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>
/// The once-per-install review prompt: a request asks the review service for a flow and, when
/// the answer carries no error, keeps it and shows it; an error ends the request silently. On
/// the desktop the service is the game's own dialog (<see cref="reviewManager"/>).
/// </summary>
public sealed class ReviewPrompt : Singleton<ReviewPrompt>
{
    /// <summary>The review service; the scene gives the in-game dialog's.</summary>
    public IReviewService? reviewManager;

    /// <summary>The flow of the last successful request, until it has been shown.</summary>
    public ReviewInfo? reviewInfo;

    public void RequestReviewPrompt() => StartRoutine(Request());

    public void ShowReviewPrompt() => StartRoutine(Show());

    private IEnumerator Request()
    {
        if (reviewManager is null)
            yield break;
        var request = reviewManager.RequestReviewFlow();
        while (!request.IsDone)
            yield return null;
        if (request.Error is not null || request.Result is null)
        {
            Log.Info($"The review flow was not given: {request.Error}.");
            yield break;
        }

        reviewInfo = request.Result;
        ShowReviewPrompt();
    }

    private IEnumerator Show()
    {
        if (reviewManager is null || reviewInfo is null)
            yield break;
        var launch = reviewManager.LaunchReviewFlow(reviewInfo);
        while (!launch.IsDone)
            yield return null;
        reviewInfo = null;
    }
}
