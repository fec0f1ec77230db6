/*
 * Checks what an upgrade row and a world button show, and what a tap on them does to level, money
 * and sound, without loading the game scene. The constructor builds a host with a currency
 * manager, a canvas and audio; each test sets the money, creates a Bought upgradable at a chosen
 * level and puts a button on the canvas for it. Taps go through the scripted pointer, so hit
 * testing and the interactable state take part. xUnit makes a new instance for each test case, and
 * Dispose ends its host.
 */
using System.Numerics;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud.Widgets;
using Velmora.Scene.Templates;

namespace Velmora.Tests.Upgrades;

/// <summary>A panel row and a world button on a canvas of their own, showing an upgradable bought with money.</summary>
[Collection("App")]
public sealed class UpgradeButtonTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly ScriptedInput pointer = new();
    /// <summary>
    /// Filled in by the build callback in the constructor, hence the null-forgiving start value;
    /// the same goes for the canvas.
    /// </summary>
    private ConsumableManager currencies = null!;
    private Transform canvas = null!;

    public UpgradeButtonTests()
    {
        host = new HeadlessHost(1080, 1920, input: pointer);
        host.Build(() =>
        {
            currencies = new GameObject("Currencies").AddComponent<ConsumableManager>();
            canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
            AudioTemplates.BuildAudio();
        });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>Three levels priced 100, 1500 and 2500, the speed going 1.5, 2, 3 sec and the capacity 16, 18, 20.</summary>
    private static UpgradesSO Table() => new()
    {
        upgradesInfo = new UpgradesInfo
        {
            name = "Builder",
            icons = ["upgrade_builder_1", "upgrade_builder_2"],
            price = [100, 1500, 2500],
            upgrades =
            [
                new Upgrade { type = UpgradeType.Speed, aditionalValueText = "sec", values = [1.5f, 2f, 3f] },
                new Upgrade { type = UpgradeType.Capacity, aditionalValueText = "", values = [16f, 18f, 20f] },
            ],
        },
    };

    /// <summary>
    /// The smallest concrete upgradable: buying is inherited from MoneyUpgradable, and Setup does
    /// nothing but count its calls.
    /// </summary>
    private sealed class Bought : MoneyUpgradable
    {
        public int setups;

        public override void Setup() => setups++;
    }

    private Bought Upgradable(int level)
    {
        Bought upgradable = null!;
        // The table and save key are set in the callback given to AddComponent. Both must be in
        // place before Load, which puts the upgradable at the requested level.
        host.Build(() => upgradable = new GameObject("Builder").AddComponent<Bought>(u =>
        {
            u.upgradesSO = Table();
            u.saveKey = "Builder";
        }));
        upgradable.Load(level);
        return upgradable;
    }

    /// <summary>
    /// Builds a row for the upgradable and steps one frame so that it is ready to read. Money
    /// should be set before this call, since the tests read the price colour straight afterwards.
    /// </summary>
    private UpgradeButton Row(Upgradable upgradable, bool storage = false)
    {
        UpgradeButton button = null!;
        host.Build(() =>
        {
            var row = Widgets.Element("Row", canvas, Widgets.Centre, Vector2.Zero, new Vector2(900f, UpgradeTemplates.RowHeight));
            button = UpgradeTemplates.Row(row, upgradable, null);
            if (storage)
            {
                // The same row, showing the capacity alone.
                var only = row.gameObject.AddComponent<Storage_UpgradeButton>();
                // The storage button borrows the ordinary row's value text and gets none of its
                // other widgets, so with storage set the value text is the part to check.
                only.valueText = button.valueText;
                only.upgradable = upgradable;
                button = only;
            }
        });
        button.Setup(upgradable);
        host.Step();
        return button;
    }

    private void Tap(GameObject target)
    {
        // Press, one idle frame and release take three frames, which the step below plays out.
        // Fewer steps would leave the release waiting in the pointer.
        pointer.Press(UiLayout.GetScreenCenter(target)).Idle(1).Release();
        host.Step(3);
    }

    /// <summary>
    /// Level is an index into the values: level 0 shows values[0] &gt; values[1], so Speed reads
    /// 1.5 &gt; 2. Level 2 is the last index, so one value stands alone. Capacity has an empty
    /// unit, but the space on each side of the unit stays, which is why two spaces precede its
    /// closing tag.
    /// </summary>
    public static TheoryData<int, bool, string> ValueLines => new()
    {
        { 0, false, "Speed: 1.5 > <color=#A5DCFF> 2 sec </color>\nCapacity: 16 > <color=#A5DCFF> 18  </color>\n" },
        { 1, false, "Speed: 2 > <color=#A5DCFF> 3 sec </color>\nCapacity: 18 > <color=#A5DCFF> 20  </color>\n" },
        { 2, false, "Speed: <color=#A5DCFF>3 sec </color>\nCapacity: <color=#A5DCFF>20  </color>\n" },
        { 0, true, "Capacity: 16 > <color=#A5DCFF> 18  </color>\n" },
        { 2, true, "Capacity: <color=#A5DCFF>20  </color>\n" },
    };

    [Theory]
    [MemberData(nameof(ValueLines))]
    public void TheValueLinesShowNowAndNextAndAtTheTopOneValueEachWithoutAnArrow(int level, bool storage, string expected)
    {
        var row = Row(Upgradable(level), storage);

        Assert.Equal(expected, row.valueText!.text);
    }

    /// <summary>
    /// The price shown is the one at the index of the current level: 100 at level 0, and 1500,
    /// written 1.5K, at level 1. The 100 against 100 row pins the boundary: money equal to the
    /// price is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 50f, "LV 0", "100", false)]
    [InlineData(0, 100f, "LV 0", "100", true)]
    [InlineData(1, 1000f, "LV 1", "1.5K", false)]
    public void BelowTheTopTheRowShowsLevelAndPriceGreenOnlyWhenTheMoneyCoversIt(int level, float money, string levelText, string price, bool green)
    {
        currencies.money.value = money;
        var row = Row(Upgradable(level));

        Assert.Equal(levelText, row.levelText!.text);
        Assert.Equal(price, row.priceText!.text);
        Assert.False(row.maxLevel);
        Assert.False(row.maxLv!.activeSelf);
        Assert.Equal(green, row.upgradeLook!.canAfford);
        Assert.Equal(green ? UiStyle.GreenColor : UiStyle.GreyColor, row.upgradeButtonImage!.color);
        Assert.False(row.lockedUpgrade!.activeSelf);
        Assert.Equal("upgrade_builder_1", row.myIcon!.sprite);
    }

    [Fact]
    public void AtTheTopTheRowShowsMaxItsBadgeAndNoBuyButton()
    {
        // Far more than any price in the table, so the missing buy button and the false canAfford
        // can come from the level alone.
        currencies.money.value = 1_000_000f;
        var row = Row(Upgradable(2));

        Assert.True(row.maxLevel);
        Assert.Equal("MAX", row.levelText!.text);
        Assert.True(row.maxLv!.activeInHierarchy);
        Assert.False(row.button!.gameObject.activeSelf);
        Assert.False(row.upgradeLook!.canAfford);
    }

    [Fact]
    public void ATapOnTheBuyButtonBuysTheNextLevelOnceAndATapShortOfMoneyBuzzes()
    {
        // Chosen to pay for one level and not two: 1200 - 100 leaves 1100, short of the 1500 for
        // the next, so the second tap must be refused.
        currencies.money.value = 1200f;
        var upgradable = Upgradable(0);
        var row = Row(upgradable);
        var heard = AudioOutput.Recording!;
        heard.Clear();

        Tap(row.button!.gameObject);

        Assert.Equal(1, upgradable.currentLevel);
        Assert.Equal(1100f, currencies.money.value);
        // Setup has run twice by now, with one load and one purchase; a purchase that applied
        // itself twice would raise the count.
        Assert.Equal(2, upgradable.setups);
        Assert.Equal(1, heard.CountPlayed(SoundNames.Upgrade));
        // Refreshes the row's texts by hand, so the checks below do not depend on when the row
        // would do so itself.
        row.UpdateUpgradeText();
        Assert.Equal("LV 1", row.levelText!.text);
        Assert.False(row.upgradeLook!.canAfford);

        heard.Clear();
        Tap(row.button.gameObject);

        Assert.Equal(1, upgradable.currentLevel);
        Assert.Equal(1100f, currencies.money.value);
        Assert.Equal(0, heard.CountPlayed(SoundNames.Upgrade));
        Assert.Equal(1, heard.CountPlayed(SoundNames.Wrong));
    }

    private UpgradeButton_World WorldButton(Upgradable upgradable)
    {
        UpgradeButton_World button = null!;
        host.Build(() => button = UpgradeTemplates.WorldButton(canvas, upgradable));
        host.Step();
        return button;
    }

    [Fact]
    public void AWorldButtonAtTheTopReadsMaxHidesItsContentAndStaysClickableWhileNothingIsBought()
    {
        currencies.money.value = 0f;
        var upgradable = Upgradable(2);
        var button = WorldButton(upgradable);
        var heard = AudioOutput.Recording!;
        heard.Clear();
        var changes = 0;
        // Counts change notices as well as comparing the sum, so taking money and giving it back
        // would also be noticed.
        ConsumableManager.OnValueChanged.Add(() => changes++);

        Assert.Equal("MAX", button.price!.text);
        Assert.True(button.button!.IsInteractable());
        Assert.False(button.content!.activeSelf);

        Tap(button.gameObject);

        Assert.Equal(2, upgradable.currentLevel);
        Assert.Equal(0f, currencies.money.value);
        Assert.Equal(0, changes);
        // The refusal sound proves that the tap reached the button: one that ignored clicks would
        // leave level and money alone too, but in silence.
        Assert.Equal(1, heard.CountPlayed(SoundNames.Wrong));
    }

    [Fact]
    public void AWorldButtonBelowTheTopShowsItsPriceAndIsClickableExactlyWhenTheMoneyCoversIt()
    {
        // One short of the 1500 that level 1 asks. The label still rounds to 1.5K, so the
        // interactable state is what tells the two cases apart.
        currencies.money.value = 1499f;
        var upgradable = Upgradable(1);
        var button = WorldButton(upgradable);

        Assert.Equal("1.5K$", button.price!.text);
        Assert.False(button.button!.IsInteractable());
        Assert.True(button.content!.activeSelf);

        // Goes through Increment instead of setting the value, and no frame is stepped before the
        // next check: the button has to react to the change itself.
        currencies.money.Increment(1f);
        Assert.True(button.button.IsInteractable());
        Tap(button.gameObject);

        Assert.Equal(2, upgradable.currentLevel);
        Assert.Equal(0f, currencies.money.value);
        Assert.Equal("MAX", button.price.text);
    }
}
