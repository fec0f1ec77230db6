/*
 * Builds single widgets on a bare 540 by 960 canvas, works them with a scripted pointer, and then
 * checks the widget showcase scene and the game's play button. In the first class the constructor
 * sets up canvas, audio and tab manager, Build creates a widget and lets a frame pass, and Tap
 * queues pointer input and steps the host through it. xUnit makes a new instance for each test, so
 * host, pointer and canvas are not shared between tests. The click recorder and the tab manager
 * are reached through statics, so they must exist before a widget is used.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;
using Velmora.Scene.Templates;
using Velmora.Tests.Core;

namespace Velmora.Tests.Hud;

/// <summary>The widget kit's pieces under a scripted pointer, on a canvas of their own.</summary>
[Collection("App")]
public sealed class WidgetKitTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly ScriptedInput pointer = new();
    /// <summary>
    /// Set inside the host's build callback in the constructor, before any test body runs.
    /// </summary>
    private Transform canvas = null!;

    public WidgetKitTests()
    {
        host = new HeadlessHost(540, 960, input: pointer);
        host.Build(() =>
        {
            var go = new GameObject("Canvas");
            go.AddComponent<Canvas>();
            canvas = go.transform;
            // The tests count clicks in the audio recording and tab rows work through
            // TabManager.Instance, so the bare canvas needs both beside it.
            AudioTemplates.BuildAudio();
            new GameObject("TabManager").AddComponent<TabManager>();
        });
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Creates the widget inside the host's build callback and carries it out through a captured
    /// variable. The step afterwards gives it one frame before the caller measures or taps it.
    /// </summary>
    private T Build<T>(Func<T> make)
    {
        T made = default!;
        host.Build(() => made = make());
        host.Step();
        return made;
    }

    private void Tap(Vector2 at)
    {
        // Press, one idle frame and release take three frames, matching the three steps; with
        // fewer the release would still be waiting when the test checks.
        pointer.Press(at).Idle(1).Release();
        host.Step(3);
    }

    /// <summary>
    /// The centre is measured at the moment of the call, so the tap follows a widget that has moved
    /// since it was built.
    /// </summary>
    private void Tap(Component c) => Tap(UiLayout.GetScreenCenter(c.gameObject));

    /// <summary>
    /// Affordability changes only the look, and interactable decides the click: the "can't afford"
    /// row still clicks, the "disabled" row does not although its price can be paid.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> ButtonStates => new()
    {
        // state, interactable, can afford, clicks
        { "normal", true, true, true },
        { "can't afford", true, false, true },
        { "disabled", false, true, false },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void AButtonClicksAndIsHeardUnlessDisabledAndLooksItsState(string state, bool interactable, bool canAfford, bool clicks)
    {
        var clicked = 0;
        var look = Build(() => Widgets.Button("Buy", canvas, Widgets.Centre, Vector2.Zero, new Vector2(300f, 120f), "BUY", () => clicked++));
        // Both states are set after the button was built, so the look has to pick them up in the
        // frames of the tap.
        look.button!.interactable = interactable;
        look.canAfford = canAfford;
        AudioOutput.Recording!.Clear();

        Tap(look);

        Assert.True(clicked == (clicks ? 1 : 0), state);
        Assert.Equal(clicks ? 1 : 0, AudioOutput.Recording.CountPlayed(SoundNames.Click));
        var face = look.face!.color;
        // Affordability picks the base colour and interactable the shade and alpha. The "can't
        // afford" row expects plain grey at alpha 1, the "disabled" row green times DisabledShade
        // at DisabledAlpha.
        var expected = canAfford ? UiStyle.GreenColor : UiStyle.GreyColor;
        var shade = interactable ? 1f : ButtonLook.DisabledShade;
        Assert.Equal(expected.g * shade, face.g, 3);
        Assert.Equal(interactable ? 1f : ButtonLook.DisabledAlpha, face.a, 3);
    }

    [Fact]
    public void APressedButtonSinksWhileHeldAndComesBackOnRelease()
    {
        var look = Build(() => Widgets.Button("Buy", canvas, Widgets.Centre, Vector2.Zero, new Vector2(300f, 120f), "BUY", null));

        // No release is queued, so the pointer is still down when the pressed look is checked
        // after three frames.
        pointer.Press(UiLayout.GetScreenCenter(look.gameObject)).Idle(2);
        host.Step(3);
        Assert.Equal(ButtonLook.PressedScale, look.face!.transform.localScale.X, 3);
        Assert.True(look.face.color.g < UiStyle.GreenColor.g);

        pointer.Release();
        host.Step(2);
        Assert.Equal(1f, look.face.transform.localScale.X, 3);
    }

    [Fact]
    public void ASwitchFlipsOnATapSlidesItsKnobAndIsHeard()
    {
        var changes = new List<bool>();
        // Every change is appended to the list, so the comparison with [true] below also fails if
        // one tap reports twice.
        var toggle = Build(() => Widgets.Toggle("Music", canvas, Widgets.Centre, Vector2.Zero, "MUSIC", false, changes.Add));
        var knob = toggle.GetComponent<ToggleLook>()!.knob!;
        Assert.Equal(0f, knob.anchorMin.X);
        AudioOutput.Recording!.Clear();

        Tap(toggle);
        // Leaves the knob time to finish its slide from anchor 0 (off) to 1 (on); the check below
        // is exact, so it must land on 1.
        host.RunSeconds(0.3);

        Assert.Equal([true], changes);
        Assert.Equal(1f, knob.anchorMin.X);
        Assert.Equal(1, AudioOutput.Recording.CountPlayed(SoundNames.Click));
    }

    [Fact]
    public void TheListScrollsByWheelAndDragAndRowsOutsideItsViewportAreNeitherDrawnNorHit()
    {
        var clicked = new List<int>();
        var list = Build(() =>
        {
            var l = Widgets.ScrollList("List", canvas, Widgets.Centre, Vector2.Zero, new Vector2(600f, 500f));
            for (var i = 0; i < 10; i++)
            {
                // Ten rows of 120 need at least 1200 units in a list 500 high, so the last one
                // starts well outside the viewport.
                var row = l.AddRow("Row" + i, 120f);
                // The loop variable is shared by all the closures; without this copy each button
                // would report 10, its value after the loop.
                var n = i;
                Widgets.Button("Button", row.transform, Widgets.Centre, Vector2.Zero, new Vector2(500f, 100f), "ROW " + i, () => clicked.Add(n));
            }

            return l;
        });
        var scroll = list.scrollRect!;
        var viewport = UiLayout.GetScreenRect(scroll.viewport!.gameObject);
        var last = list.content!.transform.GetChild(9).gameObject;
        // The position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.False(viewport.Contains(UiLayout.GetScreenCenter(last)));

        // The last row lies below the viewport: the pointer there finds no button of the list.
        var below = UiLayout.GetScreenCenter(last);
        Assert.Null(UiSystem.Current.Raycast(below));

        // The pointer is first moved over the list so that the wheel acts on it; a negative amount
        // scrolls towards the end.
        pointer.MoveTo(viewport.center).Scroll(-3f);
        host.Step(3);
        Assert.True(scroll.verticalNormalizedPosition < 1f, "the wheel did not scroll");

        // A drag upward all the way brings the last row in; a drag is no click.
        pointer.Press(viewport.center);
        // Twenty moves of 40 end 800 above the press.
        for (var i = 1; i <= 20; i++)
            pointer.MoveTo(viewport.center + new Vector2(0f, i * 40f));
        pointer.Release();
        // Press, 20 moves and release are 22 actions, and the last step leaves one frame after the
        // release.
        host.Step(23);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Empty(clicked);
        Assert.True(viewport.Contains(UiLayout.GetScreenCenter(last)));
        // The centre is measured again because the row has moved; the earlier point was taken
        // before scrolling.
        Tap(UiLayout.GetScreenCenter(last));
        Assert.Equal([9], clicked);
    }

    [Fact]
    public void ATabRowSelectsItsTabsThroughTheTabManagerAndLightsTheSelectedOne()
    {
        var row = Build(() => Widgets.TabRow("Tabs", canvas, Widgets.Centre, Vector2.Zero, new Vector2(900f, 120f), ["A", "B", "C"]));
        var raised = 0;
        Action count = () => raised++;
        // Counts the event, so a tap that selected the tab twice would fail.
        TabManager.TabSelected.Add(count);

        Tap(row.buttons[2]);

        Assert.Same(row.Tabs()[2], TabManager.Instance!.tabSelected);
        Assert.Equal(1, raised);
        Assert.Equal(UiStyle.CoinColor, row.buttons[2].normalColor);
        Assert.Equal(UiStyle.InsetColor, row.buttons[0].normalColor);
    }

    [Theory]
    [InlineData("3", true)]
    [InlineData("MAX", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ABadgeShowsItsTextAndHidesWithoutOne(string? text, bool shown)
    {
        // Starts with a text, so the hiding cases must really switch a shown badge off.
        var badge = Build(() => Widgets.Badge("Badge", canvas, Widgets.Centre, Vector2.Zero, "1"));

        badge.Set(text);

        Assert.Equal(shown, badge.gameObject.activeSelf);
        if (shown)
            Assert.Equal(text, badge.label!.text);
    }
}

/// <summary>The widget showcase and the HUD's own use of the kit, in their real scenes.</summary>
[Collection("App")]
public sealed class WidgetShowcaseTests
{
    [Fact]
    public void TheShowcaseHoldsEveryWidgetInsideTheScreenAndOpensItsPopup()
    {
        using var host = new HeadlessHost(540, 960);
        // The scene must be registered before it can be loaded by name.
        WidgetShowcase.Register(host.App);
        host.App.SceneManager.LoadSceneImmediate(WidgetShowcase.SceneName);
        // Longer than the 0.2 s opening of a popup, so the showcase's popup counts as open by the
        // check below.
        host.RunSeconds(0.5);

        var looks = GameObject.FindObjectsOfType<ButtonLook>();
        Assert.Contains(looks, b => b.showPressed);
        Assert.Contains(looks, b => !b.canAfford);
        Assert.Contains(looks, b => !b.button!.interactable);
        var toggles = GameObject.FindObjectsOfType<Toggle>();
        Assert.Contains(toggles, t => t.isOn);
        Assert.Contains(toggles, t => !t.isOn);
        Assert.Contains(toggles, t => !t.interactable);
        Assert.Contains(GameObject.FindObjectsOfType<Slider>(), s => s.interactable);
        // The disabled slider must be partly filled: a value of 0 or 1 does not satisfy this.
        Assert.Contains(GameObject.FindObjectsOfType<Slider>(), s => !s.interactable && s.value is > 0f and < 1f);
        Assert.Single(GameObject.FindObjectsOfType<ScrollList>());
        Assert.Single(GameObject.FindObjectsOfType<TabRow>());
        Assert.NotEmpty(GameObject.FindObjectsOfType<Badge>());
        Assert.True(GameObject.FindObjectsOfType<Popup>().Single().IsOpen);

        // Must match the size given to the host above.
        var screen = new Rect(0f, 0f, 540f, 960f);
        foreach (var graphic in GameObject.FindObjectsOfType<Graphic>())
        {
            // Clipped graphics, such as rows of a scroll list, may reach past the screen without
            // being drawn there, and images with alpha 0 are invisible; neither counts as leaving
            // it.
            if (graphic.TryGetClipRect(out _) || graphic is Image { color.a: 0f })
                continue;
            var r = UiLayout.GetScreenRect(graphic.gameObject);
            Assert.True(screen.Contains(r.min) && screen.Contains(r.max), $"{graphic.gameObject.name} at {r} leaves the screen");
        }
    }

    [Fact]
    public void ThePlayButtonSelectsTheFirstTab()
    {
        using var host = GameScene.Start();
        host.Step();
        var tabs = TabManager.Instance!;
        // Nothing is selected beforehand, so the selection checked below comes from the PlayButton
        // call.
        Assert.Null(tabs.tabSelected);

        CanvasManager.Instance!.PlayButton();

        Assert.Same(tabs.tabs[0], tabs.tabSelected);
    }
}
