/*
 * Checks how currency amounts change, which notifications follow and how the amounts travel to and
 * from the save record. The first tests use a bare Consumable under a HeadlessHost; the last two
 * start the game scene and go through ConsumableManager. Heard subscribes to the manager's static
 * notifications, so it is created before the calls it should record. The App collection keeps
 * xUnit from running this class in parallel with others that share that static state.
 */
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Tests.Core;

namespace Velmora.Tests.Economy;

[Collection("App")]
public sealed class CurrencyTests
{
    /// <summary>Everything the four notifications say, in the order they say it.</summary>
    private sealed class Heard
    {
        /// <summary>
        /// One list for all four notifications, so a test can compare their order as well as their
        /// content.
        /// </summary>
        public readonly List<string> Calls = new();

        public Heard()
        {
            ConsumableManager.OnValueChanged.Add(() => Calls.Add("changed"));
            ConsumableManager.OnIncrement.Add((type, amount) => Calls.Add($"increment {type} {amount}"));
            ConsumableManager.OnConsume.Add((type, amount) => Calls.Add($"consume {type} {amount}"));
            ConsumableManager.OnMoneyCleaned.Add(amount => Calls.Add($"cleaned {amount}"));
        }
    }

    /// <summary>
    /// A request that cannot be met in full is refused whole: asking 100.5 of 100 takes nothing,
    /// not the 100 that is there.
    /// </summary>
    [Theory]
    [InlineData(100f, 100.5f)]
    [InlineData(0f, 1f)]
    [InlineData(5f, float.PositiveInfinity)]
    public void ConsumeOfMoreThanHeldChangesAndRaisesNothing(float held, float asked)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();
        var money = new Consumable(ConsumableType.CleanMoney, held);

        Assert.False(money.HasEnough(asked));
        money.Consume(asked);

        Assert.Equal(held, money.value);
        Assert.Empty(heard.Calls);
    }

    [Fact]
    public void ConsumeOfExactlyTheHeldAmountLeavesZeroAndSaysSoInOrder()
    {
        using var host = new HeadlessHost();
        var heard = new Heard();
        var diamonds = new Consumable(ConsumableType.Diamond, 30f);

        // Holding exactly the amount counts as enough.
        Assert.True(diamonds.HasEnough(30f));
        diamonds.Consume(30f);

        Assert.Equal(0f, diamonds.value);
        Assert.Equal(["changed", "consume Diamond 30"], heard.Calls);
    }

    [Fact]
    public void IncrementAddsAnyAmountThenRaisesChangedAndIncrement()
    {
        using var host = new HeadlessHost();
        var heard = new Heard();
        var money = new Consumable(ConsumableType.CleanMoney, 10f);

        money.Increment(500f);
        // No check of sign: a negative increment lowers the amount, even below zero.
        money.Increment(-600f);

        // 10 + 500 - 600 = -90.
        Assert.Equal(-90f, money.value);
        Assert.Equal(["changed", "increment CleanMoney 500", "changed", "increment CleanMoney -600"], heard.Calls);
    }

    [Fact]
    public void SetupCopiesTheStoredAmountsWithoutNotifyingAndTheSaveWritesThemBack()
    {
        using var host = GameScene.StartWithStored("""{"cleanMoney": 1250.5, "diamond": 7, "currentLevel": 3}""");
        var currencies = ConsumableManager.Instance!;

        Assert.Equal(1250.5f, currencies.money.value);
        Assert.Equal(7f, currencies.diamond.value);
        Assert.Same(currencies.diamond, currencies.GetConsumable(ConsumableType.Diamond));
        Assert.Same(currencies.money, currencies.GetConsumable(ConsumableType.CleanMoney));
        // A value other than the two above yields the money consumable here, not null or an
        // exception.
        Assert.Same(currencies.money, currencies.GetConsumable((ConsumableType)5));

        // Created after the scene has started, so the list covers only the repeated Setup call
        // below.
        var heard = new Heard();
        currencies.Setup();
        Assert.Empty(heard.Calls);

        currencies.money.Increment(49.5f);
        currencies.diamond.Consume(2f);
        // The record takes the current amounts when saving: 1250.5 + 49.5 = 1300 and 7 - 2 = 5.
        GameScene.Save.SaveData();
        Assert.Equal(1300f, GameScene.Save.Player_Data.cleanMoney);
        Assert.Equal(5f, GameScene.Save.Player_Data.diamond);
    }

    [Fact]
    public void ADestroyedManagerNoLongerListensToTheLoadedRecord()
    {
        using var host = GameScene.Start();
        var currencies = ConsumableManager.Instance!;
        GameObject.Destroy(currencies.gameObject);
        // Gives the destruction a frame to take effect before the load notification is raised.
        host.Step();

        GameScene.Save.Player_Data.cleanMoney = 999f;
        DataManager.OnLoaded.Raise();

        // A listener still attached would have copied 999 from the record.
        Assert.Equal(0f, currencies.money.value);
        Assert.Null(ConsumableManager.Instance);
    }
}
