/*
 * Checks which element the pointer hits, in what order graphics are drawn, and when a button turns
 * a press and release into a click. Tests build overlapping canvases through the fixture, give
 * every button a shared list that records its name when clicked, then queue pointer steps and play
 * frames. Raycast, IsPointerOverUI and DrawOrder are asked directly, whereas
 * IsPointerOverGameObject depends on where the played frames have left the pointer. The last test
 * uses a bare event with no application to fix the rules for changing listeners during a call.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters
/// because objects find the live application without being given it.
/// </summary>
[Collection("App")]
public class PointerTests
{
    /// <summary>
    /// The shared spot and size put a default button at x 390..690 and y 810..1110, so elements
    /// placed here overlap.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);
    private static readonly Vector2 Size = new(300, 300);

    /// <summary>A button in a canvas at order 0 and a panel over it in a canvas at order 1, the
    /// panel under a canvas group (and maybe a second group of its own).</summary>
    private sealed class Stack : IDisposable
    {
        public readonly UiFixture Fx = new();
        public readonly List<string> Clicks = new();
        public readonly Button Below;
        public readonly CanvasGroup Outer;
        public readonly Image Panel;
        public readonly Canvas PopupCanvas;

        public Stack()
        {
            var game = UiFixture.AddCanvas("game");
            Below = UiFixture.AddButton(game.transform, "below", Middle, Size, Clicks);
            PopupCanvas = UiFixture.AddCanvas("popup", sortingOrder: 1);
            // The outer group sits on a root between canvas and panel, so a test can switch it, or
            // the whole root, without touching the panel's own object.
            var root = new GameObject("popupRoot", PopupCanvas.transform);
            Outer = root.AddComponent<CanvasGroup>();
            // At twice the button's size, the panel covers it completely, so a click on the button
            // proves that the pointer passed through the panel.
            Panel = UiFixture.AddImage(root.transform, "panel", Middle, Size * 2);
        }

        public void Dispose() => Fx.Dispose();
    }

    [Theory]
    [InlineData(1f, true, null, false, true)]
    [InlineData(0f, true, null, false, true)]     // invisible still blocks
    [InlineData(1f, false, null, false, false)]
    [InlineData(0f, false, null, false, false)]
    [InlineData(1f, true, false, false, false)]
    [InlineData(1f, false, true, false, false)]   // an inner group cannot undo an outer one
    [InlineData(1f, false, true, true, true)]     // unless it ignores its parents
    public void CanvasGroupsDecideWhetherThePanelCatchesThePointer(float alpha, bool outerBlocks, bool? innerBlocks, bool innerIgnoresParents, bool panelCatches)
    {
        using var s = new Stack();
        s.Outer.alpha = alpha;
        s.Outer.blocksRaycasts = outerBlocks;
        // A null innerBlocks means that no second group is added at all, which is a different case
        // from a group set to false.
        if (innerBlocks is { } inner)
            s.Panel.gameObject.AddComponent<CanvasGroup>(g => (g.blocksRaycasts, g.ignoreParentGroups) = (inner, innerIgnoresParents));

        Assert.Equal(panelCatches ? "panel" : "below", s.Fx.Ui.Raycast(Middle)?.name);
        // This holds in every row: when the panel does not catch the pointer, the button beneath
        // it does.
        Assert.True(s.Fx.Ui.IsPointerOverUI(Middle));
        s.Fx.Tap(Middle);
        Assert.Equal(panelCatches ? [] : ["below"], s.Clicks);
    }

    /// <summary>
    /// Ways to take the panel out of hit testing, each applied at a different level: the graphic's
    /// flag, its object, an ancestor, the component and the canvas.
    /// </summary>
    public enum PassThrough
    {
        RaycastTargetOff,
        ObjectInactive,
        ParentInactive,
        GraphicDisabled,
        CanvasDisabled,
    }

    [Theory]
    [InlineData(PassThrough.RaycastTargetOff)]
    [InlineData(PassThrough.ObjectInactive)]
    [InlineData(PassThrough.ParentInactive)]
    [InlineData(PassThrough.GraphicDisabled)]
    [InlineData(PassThrough.CanvasDisabled)]
    public void APanelThatCannotCatchThePointerLetsTheClickThrough(PassThrough how)
    {
        using var s = new Stack();
        switch (how)
        {
            case PassThrough.RaycastTargetOff: s.Panel.raycastTarget = false; break;
            case PassThrough.ObjectInactive: s.Panel.gameObject.SetActive(false); break;
            case PassThrough.ParentInactive: s.Outer.gameObject.SetActive(false); break;
            case PassThrough.GraphicDisabled: s.Panel.enabled = false; break;
            case PassThrough.CanvasDisabled: s.PopupCanvas.enabled = false; break;
        }

        // The tap hits a spot covered by both panel and button, so one click on the lower button
        // shows that the panel was skipped and did not swallow it.
        s.Fx.Tap(Middle);
        Assert.Equal(["below"], s.Clicks);
    }

    [Fact]
    public void NothingUnderThePointerIsNotUi()
    {
        using var s = new Stack();
        // The panel covers x 240..840 and y 660..1260, so (100, 100) is clear of both canvases.
        Assert.False(s.Fx.Ui.IsPointerOverUI(new(100, 100)));
        // The move is only queued, so a frame must be played before IsPointerOverGameObject can
        // reflect it.
        s.Fx.Pointer.MoveTo(new(100, 100));
        s.Fx.Play();
        Assert.False(s.Fx.Ui.IsPointerOverGameObject());
        s.Fx.Pointer.MoveTo(Middle);
        s.Fx.Play();
        Assert.True(s.Fx.Ui.IsPointerOverGameObject());
    }

    /// <summary>
    /// Each arrangement overlaps button a with button b, or with a plain image, and the test data
    /// names the one expected to click.
    /// </summary>
    public enum Overlap
    {
        LaterSibling,
        ChildOverParent,
        ImageOnAButtonClicksTheButton,
        HigherSortingOrderCreatedFirst,
        EqualOrderLaterCanvas,
        NestedCanvasOverridesSorting,
        NestedCanvasWithoutOverride,
    }

    [Theory]
    [InlineData(Overlap.LaterSibling, "b")]
    [InlineData(Overlap.ChildOverParent, "b")]
    [InlineData(Overlap.ImageOnAButtonClicksTheButton, "a")]
    [InlineData(Overlap.HigherSortingOrderCreatedFirst, "a")]
    [InlineData(Overlap.EqualOrderLaterCanvas, "b")]
    [InlineData(Overlap.NestedCanvasOverridesSorting, "a")]
    [InlineData(Overlap.NestedCanvasWithoutOverride, "b")]
    public void OnlyTheTopmostOfOverlappingButtonsClicks(Overlap arrangement, string winner)
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var root = UiFixture.AddCanvas("root");
        switch (arrangement)
        {
            case Overlap.LaterSibling:
                UiFixture.AddButton(root.transform, "a", Middle, Size, clicks);
                // Shifted by 50, b covers x 440..740 while a covers 390..690, so the tap at x 565
                // is inside both.
                UiFixture.AddButton(root.transform, "b", Middle + new Vector2(50, 0), Size, clicks);
                break;
            case Overlap.ChildOverParent:
                var parent = UiFixture.AddButton(root.transform, "a", Middle, Size * 2, clicks);
                // Positions are counted from the parent's bottom-left corner, so Size, at (300,
                // 300), is the centre of a parent twice that size.
                UiFixture.AddButton(parent.transform, "b", Size, Size, clicks);
                break;
            case Overlap.ImageOnAButtonClicksTheButton:
                var button = UiFixture.AddButton(root.transform, "a", Middle, Size * 2, clicks);
                // The icon is topmost but has no button of its own, so the click has to go to the
                // button on its parent.
                UiFixture.AddImage(button.transform, "icon", Size, Size);
                break;
            case Overlap.HigherSortingOrderCreatedFirst:
                // Order 5 must beat creation order here: the lower canvas is added later and would
                // win if both orders were equal.
                root.sortingOrder = 5;
                UiFixture.AddButton(root.transform, "a", Middle, Size, clicks);
                UiFixture.AddButton(UiFixture.AddCanvas("low").transform, "b", Middle, Size, clicks);
                break;
            case Overlap.EqualOrderLaterCanvas:
                UiFixture.AddButton(root.transform, "a", Middle, Size, clicks);
                UiFixture.AddButton(UiFixture.AddCanvas("later").transform, "b", Middle, Size, clicks);
                break;
            case Overlap.NestedCanvasOverridesSorting:
            case Overlap.NestedCanvasWithoutOverride:
                // The nested canvas comes before b in the hierarchy. With the override its order
                // of 10 puts a on top; without it the 10 is ignored and b wins as the later
                // sibling.
                var nested = UiFixture.AddCanvas("nested", sortingOrder: 10, parent: root.transform);
                nested.overrideSorting = arrangement == Overlap.NestedCanvasOverridesSorting;
                UiFixture.AddButton(nested.transform, "a", Middle, Size, clicks);
                UiFixture.AddButton(root.transform, "b", Middle, Size, clicks);
                break;
        }

        fx.Tap(Middle + new Vector2(25, 0));
        Assert.Equal([winner], clicks);
    }

    [Fact]
    public void DrawOrderIsCanvasOrderThenDepthFirstHierarchy()
    {
        using var fx = new UiFixture();
        var top = UiFixture.AddCanvas("top", sortingOrder: 2);
        UiFixture.AddImage(top.transform, "top.1", Middle, Size);
        var main = UiFixture.AddCanvas("main");
        var panel = UiFixture.AddImage(main.transform, "main.panel", Middle, Size);
        UiFixture.AddImage(panel.transform, "main.panel.child", Middle, Size);
        // The popup sits inside the panel but overrides sorting, so its image leaves the main
        // canvas's sequence and is drawn after main.after. The top canvas has order 2 and comes
        // last although it was created first.
        var popup = UiFixture.AddCanvas("popup", sortingOrder: 1, parent: panel.transform);
        popup.overrideSorting = true;
        UiFixture.AddImage(popup.transform, "popup.1", Middle, Size);
        UiFixture.AddImage(main.transform, "main.after", Middle, Size);
        // An inactive object must not appear in the list, even though it is the last child of the
        // main canvas.
        var hidden = UiFixture.AddImage(main.transform, "main.hidden", Middle, Size);
        hidden.gameObject.SetActive(false);

        var order = new List<Graphic>();
        fx.Ui.DrawOrder(order);
        Assert.Equal(["main.panel", "main.panel.child", "main.after", "popup.1", "top.1"], order.Select(g => g.name));
    }

    /// <summary>
    /// The path holds x, y pairs: the first is the press, the last the release. The ok button
    /// covers x 440..640 and y 860..1060, so x 900 is off it while (600, 1000) is still on it.
    /// </summary>
    [Theory]
    [InlineData("tap on the button", new[] { 540f, 960, 540, 960 }, new[] { "ok" })]
    [InlineData("press on, drag off, release off", new[] { 540f, 960, 900, 960 }, new string[0])]
    [InlineData("press off, drag on, release on", new[] { 900f, 960, 540, 960 }, new string[0])]
    [InlineData("press on, off, back on, release", new[] { 540f, 960, 900, 960, 560, 980 }, new[] { "ok" })]
    [InlineData("press on one button, release on another", new[] { 540f, 960, 540, 1400 }, new string[0])]
    [InlineData("small wobble stays on the button", new[] { 540f, 960, 600, 1000 }, new[] { "ok" })]
    public void AClickNeedsThePressToBeginAndEndOnTheSameButton(string why, float[] path, string[] expected)
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.AddCanvas("canvas");
        UiFixture.AddButton(canvas.transform, "ok", Middle, new(200, 200), clicks);
        UiFixture.AddButton(canvas.transform, "other", new(540, 1400), new(200, 200), clicks);
        // Pairs the flat array into points, since attribute arguments cannot hold vectors: indexes
        // 0 and 1 make the first point, 2 and 3 the second. A trailing odd number would be
        // dropped.
        var points = Enumerable.Range(0, path.Length / 2).Select(i => new Vector2(path[2 * i], path[(2 * i) + 1])).ToArray();
        fx.Pointer.Drag(points, framesPerSegment: 3);
        fx.Play();
        Assert.True(expected.SequenceEqual(clicks), why);
    }

    [Fact]
    public void ClickFiresOnceInTheReleaseFrameAndShowsPressedWhileHeld()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var button = UiFixture.AddButton(UiFixture.AddCanvas("canvas").transform, "ok", Middle, Size, clicks);
        // This queues six frames: press, two idle, move off, move back and release.
        fx.Pointer.Press(Middle).Idle(2).MoveTo(new(100, 100)).MoveTo(Middle).Release();

        // One entry per queued frame. The fourth is false because the pointer has left the button,
        // and the fifth is true again because the press is still held when it returns.
        bool[] pressed = [true, true, true, false, true, false];
        for (var i = 0; i < 6; i++)
        {
            fx.Host.Step();
            Assert.Equal(pressed[i], button.isPressed);
            Assert.Equal(i == 5 ? 1 : 0, clicks.Count);
        }

        // Further frames without input must not repeat the click.
        fx.Host.Step(3);
        Assert.Single(clicks);
    }

    /// <summary>
    /// The first four states are set before the press; the two ending in WhileHeld are applied
    /// between press and release.
    /// </summary>
    public enum Blocked
    {
        GroupNotInteractable,
        ParentGroupNotInteractable,
        ButtonNotInteractable,
        ButtonDisabled,
        GroupTurnedOffWhileHeld,
        ButtonDestroyedWhileHeld,
    }

    [Theory]
    [InlineData(Blocked.GroupNotInteractable)]
    [InlineData(Blocked.ParentGroupNotInteractable)]
    [InlineData(Blocked.ButtonNotInteractable)]
    [InlineData(Blocked.ButtonDisabled)]
    [InlineData(Blocked.GroupTurnedOffWhileHeld)]
    [InlineData(Blocked.ButtonDestroyedWhileHeld)]
    public void ANonInteractableButtonNeitherClicksNorLetsTheClickThrough(Blocked how)
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        // Both buttons write to the same list, so an empty list at the end proves that neither the
        // popup's button nor the one below was clicked.
        UiFixture.AddButton(UiFixture.AddCanvas("game").transform, "below", Middle, Size, clicks);
        var popup = UiFixture.AddCanvas("popup", sortingOrder: 1);
        var outer = popup.gameObject.AddComponent<CanvasGroup>();
        // A cover below the button, so the popup still catches the pointer once its button is gone.
        UiFixture.AddImage(popup.transform, "cover", Middle, Size * 2);
        var holder = new GameObject("holder", popup.transform);
        var group = holder.AddComponent<CanvasGroup>();
        var button = UiFixture.AddButton(holder.transform, "popupButton", Middle, Size, clicks);

        // The two WhileHeld cases match nothing here, so their press begins on a button that is
        // still fully working.
        switch (how)
        {
            case Blocked.GroupNotInteractable: group.interactable = false; break;
            case Blocked.ParentGroupNotInteractable: outer.interactable = false; break;
            case Blocked.ButtonNotInteractable: button.interactable = false; break;
            case Blocked.ButtonDisabled: button.enabled = false; break;
        }

        fx.Pointer.Press(Middle).Idle(1);
        fx.Play();
        // The popup has to catch the pointer even when its button cannot react, otherwise the
        // press would reach the game canvas.
        Assert.True(fx.Ui.IsPointerOverGameObject());
        if (how == Blocked.GroupTurnedOffWhileHeld)
            group.interactable = false;
        if (how == Blocked.ButtonDestroyedWhileHeld)
            GameObject.Destroy(button.gameObject);
        // Gives the change a frame to take effect while the pointer is still down, so that the
        // release meets the new state.
        fx.Host.Step();
        fx.Pointer.Release();
        fx.Play();
        Assert.Empty(clicks);
    }

    [Fact]
    public void AClonedButtonHasItsOwnEmptyEventAndItsOwnGraphic()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.AddCanvas("canvas");
        var original = UiFixture.AddButton(canvas.transform, "original", new(540, 400), Size, clicks);
        var clone = GameObject.Instantiate(original, canvas.transform);
        // The clone starts where the original is, so it is moved away; at y 400 and 1400 the two
        // 300-pixel buttons no longer overlap.
        clone.GetComponent<RectTransform>()!.anchoredPosition = new(540, 1400);

        Assert.NotSame(original.onClick, clone.onClick);
        Assert.Equal(0, clone.onClick.listenerCount);
        // The reference to the original's image must be redirected to the copy's own, or pressing
        // the clone would act on the other button's graphic.
        Assert.Same(clone.GetComponent<Image>(), clone.targetGraphic);
        clone.onClick.AddListener(() => clicks.Add("clone"));

        // The clone is tapped first, so the expected order also shows that each tap ran only its
        // own button's listener.
        fx.Tap(new(540, 1400));
        fx.Tap(new(540, 400));
        Assert.Equal(["clone", "original"], clicks);
    }

    [Fact]
    public void ListenersAddedOrRemovedDuringAClickWaitForTheNextOne()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        void Second() => calls.Add("second");
        // Changes the listener list in the middle of a call: second is removed before its turn and
        // third is added, yet the running call must still use the list it started with.
        void First()
        {
            calls.Add("first");
            e.RemoveListener(Second);
            e.AddListener(() => calls.Add("third"));
        }

        e.AddListener(First);
        e.AddListener(Second);
        e.Invoke();
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        // First is removed so that the next call does not log it again or add another listener;
        // only third is then left.
        e.RemoveListener(First);
        e.Invoke();
        Assert.Equal(["third"], calls);
    }
}
