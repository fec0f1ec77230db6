using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Hud;

namespace Velmora.Economy.Upgrades;

/// <summary>
/// Something of the game that has an upgrade level. Its table gives, per level, the price of the
/// next level and the value of each kind of upgrade it carries. The base changes nothing of the
/// game: a derived upgradable applies its values in <see cref="Setup"/> and buys levels in its
/// <see cref="DoUpgrade(UpgradeButton)"/> hooks, usually through <see cref="Purchase"/>.
/// Its level is read from the save record when the record has loaded, and written back to the
/// record each time a level is bought.
/// </summary>
public class Upgradable : Behaviour
{
    /// <summary>A level was bought (after the record holds it and every button shows it).</summary>
    public static readonly Notification<Upgradable> OnUpgraded = new();

    public UpgradesSO? upgradesSO;

    /// <summary>Position among the upgradables; nothing reads it.</summary>
    public int upgradableIndex;

    /// <summary>Its button in the world, if it has one.</summary>
    public UpgradeButton_World? myUpgradeButton;

    /// <summary>The current level, from 0.</summary>
    public int currentLevel;

    /// <summary>Where its world button floats, from its own position.</summary>
    public Vector3 buttonOffset;

    /// <summary>The name its level is saved under in the record's upgrade levels; it never changes with the display name.</summary>
    public string saveKey = "";

    private UpgradesInfo Info => upgradesSO?.upgradesInfo ?? Empty;

    private static readonly UpgradesInfo Empty = new();

    public string upgradeName => Info.name;

    public string description => Info.description;

    public string[] icons => Info.icons;

    public ConsumableType consumableType => Info.consumableType;

    protected override void Awake() => Listen(DataManager.OnLoaded, LoadSaved);

    /// <summary>Takes <paramref name="level"/> as the current level and applies it.</summary>
    public void Load(int level)
    {
        currentLevel = level;
        Setup();
    }

    /// <summary>Applies the current level's values to the game; the base does nothing.</summary>
    public virtual void Setup()
    {
    }

    /// <summary>The value of that kind at the current level; 1 when the table carries no such kind.</summary>
    public float GetUpgradeValue(UpgradeType type) => ValueAt(type, currentLevel);

    /// <summary>The value of that kind at <paramref name="level"/> (kept within the table); 1 when the table carries no such kind.</summary>
    public float ValueAt(UpgradeType type, int level)
    {
        var values = Info.GetUpgrade(type)?.values;
        if (values == null)
            return 1f;
        if (values.Length == 0)
            return 1f;
        return values[Math.Clamp(level, 0, values.Length - 1)];
    }

    /// <summary>The price of the next level.</summary>
    public virtual float GetUpgradePrice()
    {
        var price = Info.price;
        return price.Length == 0 ? 0f : price[Math.Clamp(currentLevel, 0, price.Length - 1)];
    }

    public int GetUpgradeLevel() => currentLevel;

    public int GetUpgradeMaxLevel() => Info.price.Length - 1;

    public bool CheckMaxLevel() => currentLevel >= Info.price.Length - 1;

    /// <summary>
    /// How far up the levels it is, as a percentage. A table of a single level has nowhere to go,
    /// so it counts as complete (100) instead of dividing by zero.
    /// </summary>
    public float GetCompletionRatio()
    {
        var max = GetUpgradeMaxLevel();
        return max <= 0 ? 100f : currentLevel * 100f / max;
    }

    /// <summary>A click on a panel button; the base does nothing.</summary>
    public virtual void DoUpgrade(UpgradeButton button)
    {
    }

    /// <summary>A click on a world button; the base does nothing.</summary>
    public virtual void DoUpgrade(UpgradeButton_World button)
    {
    }

    public virtual bool IsUpgradableUnlocked() => true;

    /// <summary>The price to unlock it; the base is free.</summary>
    public virtual int UpgradablePrice() => 0;

    /// <summary>Whether its currency holds enough for the next level.</summary>
    public bool HasUpgradeAvailable()
    {
        var currencies = ConsumableManager.Instance;
        return currencies != null && currencies.GetConsumable(consumableType).HasEnough(GetUpgradePrice());
    }

    /// <summary>Called after every refresh of one of its buttons; the base does nothing.</summary>
    public virtual void Check()
    {
    }

    /// <summary>
    /// Buys the next level when there is one and its currency can pay: the price is spent, the
    /// level rises and is written to the record, its values apply, the upgrade sounds and every
    /// button shows the new state. Otherwise nothing changes and the refusal buzzes. True when bought.
    /// </summary>
    protected bool Purchase()
    {
        var currencies = ConsumableManager.Instance;
        var price = GetUpgradePrice();
        if (CheckMaxLevel() || currencies == null || !currencies.GetConsumable(consumableType).HasEnough(price))
        {
            AudioManager.Instance?.PlayWrongMove();
            return false;
        }

        // The level rises before the spend, so whoever hears the spend sees the new level.
        currentLevel++;
        SaveLevel();
        currencies.GetConsumable(consumableType).Consume(price);
        Setup();
        AudioManager.Instance?.PlayUpgrade();
        UpgradesManager.Instance?.UpdateAllUpgradeButtons();
        OnUpgraded.Raise(this);
        return true;
    }

    /// <summary>The level stored for it in <paramref name="record"/> (0 when there is none).</summary>
    protected virtual int ReadSavedLevel(PlayerData record) =>
        record.upgradeLevels.TryGetValue(saveKey, out var level) ? level : 0;

    /// <summary>Stores <paramref name="level"/> for it in <paramref name="record"/>.</summary>
    protected virtual void WriteSavedLevel(PlayerData record, int level) => record.upgradeLevels[saveKey] = level;

    /// <summary>Writes the current level into the live record (it reaches the store with the next save).</summary>
    public void SaveLevel()
    {
        var save = DataManager.Instance;
        if (save != null)
            WriteSavedLevel(save.Player_Data, currentLevel);
    }

    /// <summary>The record has loaded: take the stored level, kept within the table, and apply it.</summary>
    private void LoadSaved()
    {
        var save = DataManager.Instance;
        var level = save == null ? 0 : ReadSavedLevel(save.Player_Data);
        var max = Math.Max(0, GetUpgradeMaxLevel());
        if (level > max)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The save holds level {level} of the upgrade \"{saveKey}\", past its top level {max}; it plays at {max}."));
            level = max;
        }

        Load(Math.Max(0, level));
    }
}
