/*
 * Follows a review request from the save record through its delay to the dialog, the answer and
 * the return to the game. Each test starts a scene, calls ShowReviewPrompt and moves time forward
 * with RunSeconds. While the dialog is open the game is paused, and closing it either resumes at
 * once or, in a played level, after a countdown. The record says the prompt was shown even when
 * the request fails.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Services;
using Velmora.Shell;
using Velmora.Tests.Core;
using Velmora.Tests.Shell;

namespace Velmora.Tests.Services;

/// <summary>The review prompt's request, shown as the game's own dialog.</summary>
[Collection("App")]
public sealed class ReviewPromptTests
{
    /// <summary>
    /// Looked up on each use, so it can only be read while a scene is running.
    /// </summary>
    private static Popup Dialog => ShellScene.PopupNamed("ReviewDialog");

    [Theory]
    [InlineData("YesButton", true)]
    [InlineData("NotNowButton", false)]
    [InlineData("CloseButton", false)]
    public void TheRequestShowsTheDialogAfterItsFiveSecondsAndAnAnswerClosesItAndTheGameGoesOn(string answer, bool thanked)
    {
        using var scene = new ShellScene();
        GameScene.Save.ShowReviewPrompt();

        scene.Host.RunSeconds(4.9);
        // 4.9 seconds is just short of the delay, and the next half second crosses it. Both the
        // popup's state and its container are checked, as either alone could be on too early.
        Assert.False(Dialog.IsOpen || Dialog.container!.activeSelf);
        scene.Host.RunSeconds(0.5);

        Assert.True(Dialog.IsOpen);
        Assert.True(GameScene.Save.Player_Data.reviewPromptShown);
        Assert.True(Time.paused);
        var texts = Dialog.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(ShellTexts.ReviewQuestion, texts);
        Assert.Contains(ShellTexts.ReviewYes, texts);
        Assert.Contains(ShellTexts.ReviewNotNow, texts);

        var button = Dialog.GetComponentsInChildren<Velmora.Hud.Widgets.ButtonLook>().Single(b => b.gameObject.name == answer);
        scene.Click(button.gameObject);
        var notices = scene.Host.NoticesSeen(1);

        Assert.False(Dialog.IsOpen);
        Assert.False(Time.paused);
        // The request's result is dropped after any of the three answers, so nothing is left over
        // from it.
        Assert.Null(ReviewPrompt.Instance!.reviewInfo);
        // Only Yes brings the thanks; Not now and Close end the dialog without it.
        Assert.Equal(thanked, notices.Contains(ShellTexts.ReviewThanks));
    }

    [Fact]
    public void AFailingRequestShowsNothingAndTheRecordStillSaysItWasShown()
    {
        using var scene = new ShellScene();
        ReviewDialog.Instance!.failRequests = true;

        GameScene.Save.ShowReviewPrompt();
        // Well past the five seconds, so a dialog that was merely late would be caught.
        scene.Host.RunSeconds(7);

        Assert.False(Dialog.container!.activeSelf);
        Assert.False(Time.paused);
        Assert.True(GameScene.Save.Player_Data.reviewPromptShown);
        Assert.Null(ReviewPrompt.Instance!.reviewInfo);
    }

    [Fact]
    public void InAPlayedLevelTheAnswerResumesWithTheCountdown()
    {
        using var scene = new ShellScene();
        scene.Play();
        GameScene.Save.ShowReviewPrompt();
        scene.Host.RunSeconds(5.2);
        Assert.True(Dialog.IsOpen);

        // Escape counts as an answer and closes the dialog, but the pause has to last until the
        // countdown has finished.
        scene.Press(Velmora.Engine.Input.Key.Escape);

        Assert.False(Dialog.IsOpen);
        Assert.True(ShellScene.Menu.CountingDown);
        Assert.True(Time.paused);
        scene.Host.RunSeconds(2.5);
        Assert.False(Time.paused);
    }
}
