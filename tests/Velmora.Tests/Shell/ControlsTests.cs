/*
 * Checks the list of controls in both places that show it, the pause menu's screen and the card of
 * a new save, against the one table in ShellTexts.Controls. The card tests follow its alpha over
 * host time: up on a fresh save, gone after its hold, absent with a stored save, and late when
 * notices come first.
 */
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Shell;
using Velmora.Tests.Core;

namespace Velmora.Tests.Shell;

/// <summary>The controls: the screen of the pause menu, and the card a new save shows once.</summary>
[Collection("App")]
public sealed class ControlsTests
{
    /// <summary>
    /// Looked up on each use, because RestartGame reloads the scene and a kept reference would
    /// point at the card from before.
    /// </summary>
    private static ControlsCard Card => GameObject.FindObjectOfType<ControlsCard>()!;

    private static float CardAlpha => CanvasGroup.EffectiveAlpha(Card.gameObject);

    /// <summary>
    /// Passing true takes in texts on inactive objects as well.
    /// </summary>
    private static List<string> TextsUnder(Component root) => root.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();

    [Fact]
    public void TheControlsScreenListsEveryControl()
    {
        using var scene = new ShellScene();
        scene.Press(Key.Escape);

        scene.Click("MenuControlsButton");

        var shown = TextsUnder(ShellScene.PopupNamed("ControlsPopup"));
        Assert.All(ShellTexts.Controls, c => Assert.True(shown.Contains(c.Input) && shown.Contains(c.Action), c.Input));
        Assert.True(ShellScene.PopupNamed("ControlsPopup").IsOpen);
    }

    [Fact]
    public void ANewSaveShowsTheCardOnceItLetsThePointerThroughAndFadesByItself()
    {
        using var scene = new ShellScene();
        scene.Host.RunSeconds(1);
        Assert.Equal(1f, CardAlpha);
        CanvasGroup.GetEffective(Card.gameObject, out _, out var interactable, out var blocks);
        Assert.False(interactable || blocks);
        Assert.All(ShellTexts.Controls, c => Assert.Contains(c.Input, TextsUnder(Card)));

        // The play button still answers while the card is up.
        scene.Click(CanvasManager.Instance!.playButton!);
        Assert.True(GameManager.Instance!.buttonPlayHit);

        // The second and the click before this have used up more than 1.3 s, which leaves room for
        // the fade on top of the full hold.
        scene.Host.RunSeconds(Card.holdSeconds);
        Assert.Equal(0f, CardAlpha);
        Assert.False(Card.IsShowing);

        // A reload in the same run does not show it again.
        LevelController.Instance!.RestartGame();
        scene.Host.Step(3);
        scene.Host.RunSeconds(1);
        Assert.Equal(0f, CardAlpha);
    }

    [Fact]
    public void TheCardWaitsUntilTheSaveProblemsHaveBeenTold()
    {
        using var folder = new TempFolder();
        // A directory under the name of the save file makes it impossible to write that file,
        // which raises the notice the card has to wait for.
        Directory.CreateDirectory(folder.File("prefs.json"));
        using var scene = new ShellScene(dataFolder: folder.Path);

        var notices = scene.Host.NoticesSeen(1);
        Assert.Contains(notices, n => n.StartsWith("Progress cannot be saved", StringComparison.Ordinal));
        Assert.Equal(0f, CardAlpha);

        Assert.True(scene.Host.StepUntil(() => CardAlpha == 1f, 60 * 10), "the card never came");
        // With the card fully shown, no notice may be current, so the two are never up together
        // here.
        Assert.Null(GameObject.FindObjectOfType<NoticePanel>()!.Current);
    }

    [Fact]
    public void AStoredSaveNeverShowsTheCard()
    {
        using var scene = new ShellScene("""{"currentLevel":1}""");

        // Twice the time in which a new save has its card at full alpha, so a card that was coming
        // would be seen.
        scene.Host.RunSeconds(2);

        Assert.Equal(0f, CardAlpha);
        Assert.False(Card.IsShowing);
    }
}
