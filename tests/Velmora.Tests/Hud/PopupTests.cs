using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;
using Velmora.Tests.Board;
using Velmora.Tests.Core;

namespace Velmora.Tests.Hud;

/// <summary>The shared popup animation, on the game's settings popup in the real scene.</summary>
[Collection("App")]
public sealed class PopupTests
{
    private const double Frame = 1.0 / 60.0;

    private static Popup Settings => GameObject.FindObjectsOfType<Popup>().Single(p => p.gameObject.name == "SettingsPopup");

    private static ButtonLook HudButton(string name) => GameObject.FindObjectsOfType<ButtonLook>(true).Single(b => b.gameObject.name == name);

    private readonly record struct Moment(double At, bool IsOpen, bool ContainerShown, bool CatchesPointer, float PanelScale);

    /// <summary>Runs <paramref name="action"/> now and records the popup every frame for <paramref name="seconds"/>.</summary>
    private static List<Moment> Watch(HeadlessHost host, Popup popup, Action action, double seconds)
    {
        var start = Time.timeAsDouble;
        action();
        var seen = new List<Moment>();
        while (Time.timeAsDouble - start < seconds)
        {
            host.Step();
            seen.Add(new Moment(Time.timeAsDouble - start, popup.IsOpen, popup.container!.activeSelf, popup.background!.raycastTarget, popup.popup!.localScale.X));
        }

        return seen;
    }

    /// <summary>The time of the first moment <paramref name="holds"/>; it must hold from then on.</summary>
    private static double FromThenOn(List<Moment> seen, Func<Moment, bool> holds)
    {
        var first = seen.FindIndex(m => holds(m));
        Assert.True(first >= 0, "it never happened");
        Assert.All(seen.Skip(first), m => Assert.True(holds(m), $"it stopped again at {m.At:0.000} s"));
        return seen[first].At;
    }

    [Fact]
    public void OpeningFadesThenScalesWithAnOvershootAndOnlyThenIsOpen()
    {
        using var host = GameScene.Start();
        host.Step();
        var popup = Settings;
        Assert.False(popup.IsOpen);
        Assert.False(popup.container!.activeSelf);

        var seen = Watch(host, popup, popup.Show, 0.4);

        Assert.All(seen, m => Assert.True(m.ContainerShown));
        // The background catches the pointer once its 0.1 s fade is over, the popup is open once the 0.1 s scale is.
        Assert.InRange(FromThenOn(seen, m => m.CatchesPointer), 0.1 - 1e-6, 0.1 + Frame + 1e-6);
        Assert.InRange(FromThenOn(seen, m => m.IsOpen), 0.2 - 1e-6, 0.2 + Frame + 1e-6);
        Assert.All(seen.Where(m => m.At < 0.1 - 1e-6), m => Assert.Equal(0f, m.PanelScale));
        Assert.True(seen.Max(m => m.PanelScale) > 1.01f, "the panel never overshot");
        Assert.Equal(1f, seen[^1].PanelScale, 4);
        Assert.Equal(UiStyle.PopupDim / 255f, popup.background!.color.a, 3);
    }

    [Fact]
    public void ClosingKeepsItOpenUntilTheFadeHasEndedThenHidesTheContainer()
    {
        using var host = GameScene.Start();
        host.Step();
        var popup = Settings;
        popup.Show();
        host.RunSeconds(0.3);

        var seen = Watch(host, popup, popup.Hide, 0.3);

        // Still open through the 0.08 s scale and the 0.08 s fade; the pointer goes through from the fade on.
        Assert.All(seen.Where(m => m.At < 0.16 - 1e-6), m => Assert.True(m.IsOpen, $"closed early, at {m.At:0.000} s"));
        Assert.InRange(FromThenOn(seen, m => !m.IsOpen && !m.ContainerShown), 0.16 - 1e-6, 0.16 + Frame + 1e-6);
        Assert.InRange(FromThenOn(seen, m => !m.CatchesPointer), 0.08 - 1e-6, 0.08 + Frame + 1e-6);
        Assert.Equal(0f, seen[^1].PanelScale);
        Assert.Equal(0f, popup.background!.color.a, 4);
    }

    [Fact]
    public void HidingAClosedPopupPlaysTheClosingAgainAndLeavesItClosed()
    {
        using var host = GameScene.Start();
        host.Step();
        var popup = Settings;
        // Something showed the container by hand; the closing puts it away again.
        popup.container!.SetActive(true);

        var seen = Watch(host, popup, popup.Hide, 0.3);

        Assert.All(seen, m => Assert.False(m.IsOpen));
        Assert.All(seen, m => Assert.Equal(0f, m.PanelScale));
        Assert.InRange(FromThenOn(seen, m => !m.ContainerShown), 0.16 - 1e-6, 0.16 + Frame + 1e-6);
    }

    public static TheoryData<string, double, bool> Interruptions => new()
    {
        // Hidden halfway through its opening: it never counts as open and ends closed.
        { "hide while opening", 0.15, false },
        // Shown again while closing: it ends open, its panel whole.
        { "show while closing", 0.05, true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void TheLastRequestDecidesWhereAnInterruptedAnimationEnds(string what, double after, bool endsOpen)
    {
        using var host = GameScene.Start();
        host.Step();
        var popup = Settings;
        if (endsOpen)
        {
            popup.Show();
            host.RunSeconds(0.3);
            popup.Hide();
        }
        else
        {
            popup.Show();
        }

        host.RunSeconds(after);
        var seen = Watch(host, popup, endsOpen ? popup.Show : popup.Hide, 0.5);

        Assert.True(seen[^1].IsOpen == endsOpen, what);
        Assert.Equal(endsOpen, seen[^1].ContainerShown);
        Assert.Equal(endsOpen ? 1f : 0f, seen[^1].PanelScale, 4);
        if (!endsOpen)
            Assert.All(seen, m => Assert.False(m.IsOpen));
    }

    [Fact]
    public void WhileOpenTheDimmedBackgroundShieldsTheHudAndTheBoardUntilTheCloseButtonCloses()
    {
        using var board = new BoardScene();
        var host = board.Host;
        var pointer = board.Pointer;
        var hud = CanvasManager.Instance!;
        void Tap(Vector2 at)
        {
            pointer.Press(at).Idle(1).Release();
            host.Step(3);
        }

        Tap(UiLayout.GetScreenCenter(HudButton("SettingsButton").gameObject));
        host.RunSeconds(0.3);
        Assert.True(Settings.IsOpen);

        // The play button lies under the dim: a tap there does nothing.
        Tap(UiLayout.GetScreenCenter(hud.playButton!));
        Assert.True(hud.playButton!.activeSelf);
        // Nor does a drag over the board start a chain.
        board.Hold((2, 2), (2, 3));
        Assert.True(UIChecker.Instance!.IsOverUI);
        Assert.Empty(board.Chain);
        board.Release();

        Tap(UiLayout.GetScreenCenter(Settings.GetComponentsInChildren<ButtonLook>(true).Single(b => b.gameObject.name == "CloseButton").gameObject));
        host.RunSeconds(0.3);
        Assert.False(Settings.IsOpen);
        Tap(UiLayout.GetScreenCenter(hud.playButton!));
        Assert.False(hud.playButton!.activeSelf);
    }
}
