/*
 * Drives the upgrade panel, its HUD button and the grid button in the full game scene, checking
 * them against the money, the save, the board and the sound. Start loads a stored save with a
 * given sum and level and lets the board build; Tap then plays clicks through the scripted pointer
 * and waits for animations to settle. Panel, Grid and Row look their objects up in the running
 * scene, so they work only after it has loaded. Start hands its host to the caller, which must
 * dispose it.
 */
using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Tests.Core;

namespace Velmora.Tests.Upgrades;

/// <summary>The upgrade panel, its HUD button and the grid button, on the real scene under a scripted pointer.</summary>
[Collection("App")]
public sealed class UpgradePanelTests
{
    /// <summary>
    /// Looked up on each use and not kept, because each test loads a scene of its own and a stored
    /// reference would point into an old one.
    /// </summary>
    private static UpgradesManager Panel => UpgradesManager.Instance!;

    private static GridUpgradeButton Grid => WorldCanvasManager.Instance!.gridPriceGO!.GetComponent<GridUpgradeButton>()!;

    private static (HeadlessHost Host, ScriptedInput Pointer) Start(float money, int level = 0)
    {
        // With two dollar signs the doubled braces insert values, while the single ones remain as
        // JSON braces.
        var host = GameScene.StartWithStored($$"""{"cleanMoney": {{money}}, "currentLevel": {{level}}}""");
        var pointer = new ScriptedInput();
        host.Input = pointer;
        // The board builds; then everything stands still on the home view.
        host.RunSeconds(0.8);
        return (host, pointer);
    }

    /// <summary>
    /// Clicks the middle of the element, then runs on for the settle time. Pass a longer one when
    /// the click starts an animation whose end is checked, as with the 0.4 seconds for opening the
    /// panel.
    /// </summary>
    private static void Tap(HeadlessHost host, ScriptedInput pointer, GameObject target, double settle = 0.05)
    {
        var at = UiLayout.GetScreenCenter(target);
        pointer.MoveTo(at).Press(at).Idle(1).Release();
        host.Step(3);
        host.RunSeconds(settle);
    }

    /// <summary>
    /// Single throws if no row, or more than one, has the key, so a missing or doubled row fails
    /// here with a clear cause.
    /// </summary>
    private static UpgradeButton Row(string key) => Panel.upgradeButtons.Single(b => b.upgradable!.saveKey == key);

    [Fact]
    public void TheHudButtonOpensThePanelOnTheBattleTabAndARowBuysItsNextLevel()
    {
        // The sum is picked to follow two purchases: Volley at 1200 leaves 1400, which still
        // covers its next price of 1350, and Builder at 800 then leaves 600.
        var (host, pointer) = Start(2600f);
        using var _ = host;
        Assert.Equal("6", Panel.affordableBadge!.label!.text);

        Tap(host, pointer, Panel.openButton!, 0.4);

        Assert.True(Panel.popup!.IsOpen);
        Assert.True(Panel.surfaceScrollRect!.gameObject.activeInHierarchy);
        Assert.False(Panel.undergroundScrollRect!.gameObject.activeInHierarchy);
        var volley = Row("Volley");
        Assert.Equal("1.2K", volley.priceText!.text);
        // Forgets the sounds made while opening the panel, so the count below belongs to the
        // purchase.
        AudioOutput.Recording!.Clear();

        Tap(host, pointer, volley.button!.gameObject);

        Assert.Equal(1, volley.upgradable!.currentLevel);
        Assert.Equal(1400f, ConsumableManager.Instance!.money.value);
        // One purchase has to arrive in several places: the upgradable's level, the money, the
        // save record, the tile selector's bullet limit and the row's own texts. Each is checked
        // because any one could be left behind.
        Assert.Equal(1, GameScene.Save.Player_Data.upgradeLevels["Volley"]);
        Assert.Equal(18, TileSelector.Instance!.maxBullets);
        Assert.Equal("LV 1", volley.levelText!.text);
        Assert.Equal("1.35K", volley.priceText.text);
        Assert.Equal("Capacity: 18 > <color=#A5DCFF> 20 shots </color>\n", volley.valueText!.text);
        Assert.Equal(1, AudioOutput.Recording.CountPlayed(SoundNames.Upgrade));
        // What is left covers Volley's next level, Nerve and Builder only.
        Assert.Equal("3", Panel.affordableBadge.label.text);

        Tap(host, pointer, Panel.undergroundTab!.gameObject);
        Assert.True(Panel.undergroundScrollRect.gameObject.activeInHierarchy);
        Assert.False(Panel.surfaceScrollRect.gameObject.activeInHierarchy);
        Tap(host, pointer, Row("Builder").button!.gameObject);
        Assert.Equal(1, Row("Builder").upgradable!.currentLevel);
        Assert.Equal(600f, ConsumableManager.Instance.money.value);
    }

    [Fact]
    public void PlayClosesThePanelAndHidesItsButtonAndTheGridMarkerWhichShowAgainOnTheHomeView()
    {
        var (host, pointer) = Start(5000f);
        using var _ = host;
        // Marker and canvas are kept in locals so that the same objects can be compared before,
        // during and after play.
        var marker = WorldCanvasManager.Instance!.gridPriceGO!;
        var worldCanvas = WorldCanvasManager.Instance.canvas!;
        Assert.True(marker.activeInHierarchy && worldCanvas.enabled);
        Tap(host, pointer, Panel.openButton!, 0.4);
        Assert.True(Panel.popup!.IsOpen);

        CanvasManager.Instance!.PlayButton();
        // No frame has passed since PlayButton, so the marker must be hidden by that call itself.
        // The popup and the world canvas get half a second, as closing takes time.
        Assert.False(marker.activeSelf);
        host.RunSeconds(0.5);

        Assert.False(Panel.popup.IsOpen);
        Assert.False(Panel.popup.container!.activeSelf);
        Assert.False(Panel.openButton!.activeSelf);
        Assert.False(marker.activeSelf);
        Assert.False(worldCanvas.enabled);

        // Back on the home view (the play button up again), both come back.
        CanvasManager.Instance.playButton!.SetActive(true);
        // Nothing but the play button was switched on, so the panel button and the marker must
        // follow its state within two frames.
        host.Step(2);
        Assert.True(Panel.openButton.activeSelf);
        Assert.True(marker.activeSelf);
        Assert.True(worldCanvas.enabled);
    }

    [Fact]
    public void TheGridButtonShortOfMoneyLetsThePointerThroughAndAClickChangesNothing()
    {
        // One short of the grid button's price of 2000, the sum that the sale in the next test
        // takes from 2500.
        var (host, pointer) = Start(1999f);
        using var _ = host;
        var grid = Grid;
        // A copy, because a sale edits the setup's list in place and a plain reference would
        // change along with it.
        var shapes = LevelController.Instance!.currentSetup.pieceTypes.ToList();
        var changes = 0;
        ConsumableManager.OnValueChanged.Add(() => changes++);

        Assert.True(grid.content!.activeInHierarchy);
        Assert.Equal(Sprites.ButtonGrey, grid.buttonImage!.sprite);
        Assert.Equal(0.5f, grid.canvasGroup!.alpha);
        Assert.False(grid.button!.IsInteractable());
        // A raycast at the button's centre must hit nothing at all, so that a press there is free
        // to reach the board behind.
        Assert.Null(UiSystem.Current.Raycast(UiLayout.GetScreenCenter(grid.content)));

        Tap(host, pointer, grid.content);
        // Calls the handler directly, past the pointer and the interactable state, to show that
        // OnClick checks the money itself.
        grid.OnClick();

        Assert.Equal(1999f, ConsumableManager.Instance!.money.value);
        Assert.Equal(0, changes);
        Assert.Equal(shapes, LevelController.Instance.currentSetup.pieceTypes);
        Assert.Equal(PieceType.None, grid.improvement!.removedShape);
    }

    // A small board of three shapes and a full one of four: the pieces of the shape that goes
    // vanish and the board refills without it.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheGridButtonSellsTheBoardOneShapeFewerForTheLevelAboutToBePlayed(int level)
    {
        var (host, pointer) = Start(2500f, level);
        using var _ = host;
        var grid = Grid;
        var setup = LevelController.Instance!.currentSetup;
        // Copied before the sale, which removes a shape from this very list; the copy is what the
        // restored list is compared with at the end.
        var shapes = setup.pieceTypes.ToList();
        Assert.Equal(Sprites.ButtonGreen, grid.buttonImage!.sprite);
        Assert.Equal(1f, grid.canvasGroup!.alpha);

        // Tiles are gathered before the sale and read again after it. The tiles stay while their
        // pieces are replaced, so the later check covers the same places on the board. Tiles
        // marked to be avoided are left out, as they need not hold a piece.
        var shown = GridManager.Instance!.gridCreator!.tileList.Where(t => !t.avoidThisTile).ToList();
        // The shape with the fewest pieces on the board goes (the first listed on a tie), so the fewest pieces change.
        var fewest = shapes.Distinct().MinBy(type => shown.Count(t => t.tilePiece!.Piece_Type == type));
        // Makes sure the chosen shape is really on the board. With a count of zero the sale would
        // clear no piece, and the refill would go untested.
        Assert.Contains(shown, t => t.tilePiece!.Piece_Type == fewest);

        // The full second lets the old pieces vanish and the new ones land before the board is
        // inspected.
        Tap(host, pointer, grid.content!, 1.0);

        var gone = grid.improvement!.removedShape;
        Assert.Equal(fewest, gone);
        Assert.Equal($"NO MORE {GridImprovement.ShapeName(gone).ToUpperInvariant()}!", CanvasManager.Instance!.timeCountText!.text);
        Assert.Equal(500f, ConsumableManager.Instance!.money.value);
        Assert.DoesNotContain(gone, setup.pieceTypes);
        // Counts shapes and not list entries, since the list may name a shape more than once and a
        // sale takes all of its entries out.
        Assert.Equal(GridImprovement.ShapeCount(shapes) - 1, GridImprovement.ShapeCount(setup.pieceTypes));
        // The board is whole again, without the shape that went; nothing more is for sale on it.
        Assert.All(shown, t => Assert.True(t.tilePiece is { IsAlive: true } p && p.Piece_Type != gone));
        Assert.False(grid.content!.activeSelf);

        // The level ends (here it fails): the next play of it has every shape again.
        LevelController.Instance.LevelFailed();
        // The same setup object is read afterwards, so the shapes must be put back into it and not
        // into a new one.
        host.Step(2);
        Assert.Equal(shapes, setup.pieceTypes);
        Assert.Equal(PieceType.None, grid.improvement.removedShape);
    }

    [Fact]
    public void ALevelOfTwoShapesHasNothingToSell()
    {
        // Four Walls lists three shapes; with one of them taken out only two remain.
        var (host, _) = Start(100_000f, level: 10);
        using var __ = host;
        var setup = LevelController.Instance!.currentSetup;
        // RemoveAll, because a shape may be listed more than once and a single leftover entry
        // would keep it in play.
        setup.pieceTypes.RemoveAll(t => t == PieceType.Hexa);
        host.Step(2);

        Assert.False(Grid.improvement!.CanApply);
        Assert.False(Grid.content!.activeSelf);
        // The money is far above the price and the handler is called directly, so the refusal can
        // come only from the number of shapes left.
        Grid.OnClick();
        Assert.Equal(100_000f, ConsumableManager.Instance!.money.value);
    }

    [Fact]
    public void ATabOfMoreRowsThanFitScrollsByWheelAndByDragAndADragBuysNothing()
    {
        using var folder = TempFolder.CopyOfGameData();
        var path = folder.File("upgrades.json");
        var panel = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        // Five rows go into the first tab to make it taller than its viewport, and the second is
        // emptied so that no upgrade is listed twice. The edit is made in a temporary copy,
        // leaving the game's own data untouched.
        panel["tabs"]![0]!["upgrades"] = new System.Text.Json.Nodes.JsonArray("Volley", "Power", "Nerve", "Bounty", "Builder");
        panel["tabs"]![1]!["upgrades"] = new System.Text.Json.Nodes.JsonArray();
        File.WriteAllText(path, panel.ToJsonString());
        using var host = new HeadlessHost();
        // Built by hand because the scene has to read the edited folder. The order matters: the
        // loader is registered and the save stored before Load, which uses both.
        Velmora.Scene.VelmoraScene.Register(host.App, new Velmora.Data.DataLoader(folder.Path));
        Prefs.Store.SetString("SaveData", """{"cleanMoney": 100000}""");
        Velmora.Scene.VelmoraScene.Load(host.App);
        var pointer = new ScriptedInput();
        host.Input = pointer;
        host.RunSeconds(0.8);
        Tap(host, pointer, Panel.openButton!, 0.4);
        var list = Panel.surfaceScrollRect!;
        // A normalized position of 1 is the top of the list and 0 the bottom, so scrolling down
        // lowers the value.
        Assert.Equal(1f, list.verticalNormalizedPosition);

        var viewport = UiLayout.GetScreenCenter(list.viewport!.gameObject);
        pointer.MoveTo(viewport).Scroll(-3f).Idle(1);
        host.Step(3);
        // Remembered as the starting point for the drag, which moves the other way: the wheel took
        // the list down from 1, and dragging the pointer down brings it back towards the top.
        var wheeled = list.verticalNormalizedPosition;
        Assert.True(wheeled < 1f, "the wheel did not scroll the list");

        // A drag that starts on a buy button scrolls the list and buys nothing.
        var from = UiLayout.GetScreenCenter(Row("Nerve").button!.gameObject);
        pointer.Drag(6, from, from + new Vector2(0f, -200f));
        host.Step(10);
        Assert.True(list.verticalNormalizedPosition > wheeled, "the drag did not scroll the list");
        // The drag began on a buy button with ample money, so a release that still counted as a
        // click would have raised a level and lowered the sum.
        Assert.Equal(0, Panel.SumOfLevels());
        Assert.Equal(100000f, ConsumableManager.Instance!.money.value);
    }
}
