/*
 * Raises notices in the real scene and reads back what the panel shows: text, icon, colours,
 * opacity and whether it takes the pointer. Notices go in through the static Notices queue, and
 * the panel shows them one after another as the host runs. Panel searches the scene at every use,
 * so after a reload it gives the new scene's panel. NoticesSeen lets time pass while it collects
 * texts, so checks after it see the panel at a later moment.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Tests.Core;

namespace Velmora.Tests.Hud;

/// <summary>The notice panel of the game scene, as the player sees it.</summary>
[Collection("App")]
public sealed class NoticeTests
{
    private static NoticePanel Panel => GameObject.FindObjectOfType<NoticePanel>() ?? throw new InvalidOperationException("The scene has no notice panel.");

    [Fact]
    public void NoticesQueueAndShowOneAtATimeForAFewSecondsEvenWhileTheGameIsPaused()
    {
        using var host = GameScene.Start();
        host.Step();
        // Stops scaled game time; the fades and display times below must run on regardless.
        Time.timeScale = 0f;

        Notices.Show(NoticeKind.Error, "first");
        Notices.Show(NoticeKind.Warning, "second");
        Notices.Show(NoticeKind.Warning, "first");

        host.RunSeconds(1);
        Assert.Equal("first", Panel.text!.text);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(Panel.text.gameObject));
        Assert.Equal(Panel.errorColor, Panel.border!.color);
        host.RunSeconds(3);
        Assert.Equal("first", Panel.text.text);

        // The first notice is still up when the collecting begins and is filtered out; what
        // remains must be the second, once.
        Assert.Equal(["second"], host.NoticesSeen(5).Where(t => t != "first"));
        Assert.Equal(Panel.warningColor, Panel.border.color);
        // A further stretch shows nothing new: the queue has run dry and the panel has faded out.
        Assert.Empty(host.NoticesSeen(5));
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(Panel.text.gameObject));
        Assert.Empty(Notices.Pending);
    }

    [Theory]
    [InlineData(NoticeKind.Info, "check")]
    [InlineData(NoticeKind.Warning, "warning")]
    [InlineData(NoticeKind.Error, "cross")]
    public void TheToastShowsTheIconOfItsKindInTheKindsColour(NoticeKind kind, string icon)
    {
        using var host = GameScene.Start();
        host.Step();

        Notices.Show(kind, "a notice");
        host.RunSeconds(1);

        Assert.Equal(icon, Panel.icon!.sprite);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(Panel.icon.gameObject));
        // Info has no colour of its own and leaves the icon white.
        var expected = kind switch
        {
            NoticeKind.Error => Panel.errorColor,
            NoticeKind.Warning => Panel.warningColor,
            _ => Color.white,
        };
        // The expected alpha is forced to 1, so the kind's colour is compared with an icon that is
        // fully opaque.
        Assert.Equal(expected with { a = 1f }, Panel.icon.color);
        // After a second the panel must be back at its normal size, to three decimals.
        Assert.Equal(1f, Panel.group!.transform.localScale.X, 3);
    }

    [Fact]
    public void ANoticeOnScreenWhenTheSceneReloadsIsShownAgainWhole()
    {
        using var host = GameScene.Start();
        host.Step();
        Notices.Show(NoticeKind.Info, "before the reload");
        // Long enough for the notice to become the current one, far too short for it to have run
        // its time.
        host.Step(3);
        Assert.Equal("before the reload", Panel.Current?.Text);

        Velmora.Core.LevelController.Instance!.RestartGame();
        host.Step(2);

        Assert.Contains("before the reload", host.NoticesSeen(1));
    }

    [Theory]
    [InlineData(true, "the backup from the save before is used")]
    [InlineData(false, "a new game starts")]
    public void AStoreFileSetAsideWhenItCannotBeReadIsToldOnScreen(bool withBackup, string told)
    {
        using var folder = new TempFolder();
        if (withBackup)
        {
            var good = Velmora.Engine.Persistence.PreferenceStore.Open(folder.Path);
            good.SetString("SaveData", """{"currentLevel":3}""");
            good.Save();
            // Saved twice so that the backup kept by the second save also holds level 3.
            good.Save();
        }

        // Only the main file is spoiled; a backup, where there is one, stays readable.
        File.WriteAllText(folder.File("prefs.json"), "not a store file");
        using var host = GameScene.Start(dataFolder: folder.Path);

        var seen = host.NoticesSeen(1);

        // The name of the file set aside has a suffix that varies, so only the text before it and
        // the ending are compared.
        Assert.Contains(seen, n => n.StartsWith("The save file could not be read and is kept aside (prefs.json.corrupt-", StringComparison.Ordinal) && n.EndsWith(told + ".", StringComparison.Ordinal));
        // Level 3 can only come from the backup; without one the new game begins at 0.
        Assert.Equal(withBackup ? 3 : 0, GameScene.Save.Player_Data.currentLevel);
        Assert.Equal("warning", Panel.icon!.sprite);
    }

    [Fact]
    public void ThePanelNeverTakesThePointer()
    {
        using var host = GameScene.Start();
        Notices.Show(NoticeKind.Info, "over the game");
        host.RunSeconds(1);

        CanvasGroup.GetEffective(Panel.text!.gameObject, out var alpha, out var interactable, out var blocks);

        // Full opacity proves the notice is really up, so the panel lets the pointer through while
        // visible and not just because it is hidden.
        Assert.Equal(1f, alpha);
        Assert.False(interactable || blocks);
    }
}
