using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Economy;

/// <summary>
/// Holds the live money and diamond amounts. They are copied from the save record when it has
/// loaded; the save owner copies them back when it saves.
/// </summary>
public sealed class ConsumableManager : Singleton<ConsumableManager>
{
    /// <summary>A currency amount changed (raised by Increment and Consume of either currency).</summary>
    public static readonly Notification OnValueChanged = new();

    /// <summary>A currency was increased: its type and the amount added.</summary>
    public static readonly Notification<ConsumableType, float> OnIncrement = new();

    /// <summary>A currency was spent: its type and the amount taken.</summary>
    public static readonly Notification<ConsumableType, float> OnConsume = new();

    /// <summary>Money was laundered: the gains path raises it with every gain it pays; the laundering mission listens.</summary>
    public static readonly Notification<float> OnMoneyCleaned = new();

    public Consumable money = new(ConsumableType.CleanMoney);

    public Consumable diamond = new(ConsumableType.Diamond);

    protected override void Awake() => Listen(DataManager.OnLoaded, Setup);

    /// <summary>Copies money and diamonds from the loaded record. It raises nothing: the HUD reads the amounts when it starts.</summary>
    public void Setup()
    {
        var save = DataManager.Instance;
        if (save == null)
            return;
        money.value = save.Player_Data.cleanMoney;
        diamond.value = save.Player_Data.diamond;
    }

    /// <summary>The diamonds for <see cref="ConsumableType.Diamond"/>, the money for any other value.</summary>
    public Consumable GetConsumable(ConsumableType type) => type == ConsumableType.Diamond ? diamond : money;
}
