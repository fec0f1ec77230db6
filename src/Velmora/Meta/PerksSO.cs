using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Data;

namespace Velmora.Meta;

/// <summary>One level of a perk's ladder.</summary>
public sealed class PerksLevel
{
    /// <summary>The level number: its place in the ladder.</summary>
    public int index;

    /// <summary>The level's sprite (one of the game's sprites by name).</summary>
    public string icon = "";

    /// <summary>Authored; nothing reads it (what is owned comes from the save record).</summary>
    public bool isUnlocked;

    /// <summary>x: the price in prestige points; y: the value in percent.</summary>
    public Vector2 price_value;
}

/// <summary>One perk: its words, its kind and its ladder. Entry 0 is owned from the start; the others are bought in order.</summary>
public sealed class PerksInfo
{
    /// <summary>The perk's place in the perk list.</summary>
    public int index;

    public string name = "";
    public string description = "";
    public PerkType type;
    public PerksLevel[] perksLevels = [];
}

/// <summary>One row of the perks screen.</summary>
public sealed class PerkRow
{
    public PerkType perk;
    public BranchSide branchSide;
}

/// <summary>The words of the perks screen and of the prestige's confirmation.</summary>
public sealed class PerksTexts
{
    public string title = "TEMPLE";
    public string balanceLabel = "POINTS";
    public string payoutLabel = "NEXT PRESTIGE";
    public string prestigeButton = "PRESTIGE";
    public string buyButton = "BUY";
    public string ownedLabel = "OWNED";
    public string lockedLabel = "Buy the level before it first";
    public string unavailableLabel = "Not enough points";
    public string compareButton = "COMPARE";

    public string confirmTitle = "PRESTIGE?";

    /// <summary>"{0}" stands for the points the prestige pays.</summary>
    public string confirmGain = "You gain {0} prestige points.";
    public string confirmResets = "Resets: money, run upgrades, boost, offline earnings level.";
    public string confirmKeeps = "Keeps: XP, diamonds, level progress, perks, points.";
    public string confirmButton = "PRESTIGE";
    public string cancelButton = "CANCEL";

    public string compareTitle = "PAYOUTS";
    public string lastRunLabel = "LAST PRESTIGE";
    public string thisRunLabel = "THIS RUN";
}

/// <summary>
/// data/perks.json: the perk table (three ladders with prices and values), the money a prestige
/// point costs, the run earnings that open the temple, and the screens' words.
/// </summary>
public sealed class PerksSO
{
    /// <summary>Run earnings, in money, per prestige point.</summary>
    public float prestigePointPrice = 100f;

    /// <summary>Run earnings at which the temple's tutorial step is queued.</summary>
    public int moneyAmountToTriggerTapToSpeed = 170;

    public PerksInfo[] perksInfos = [];

    /// <summary>The screen's rows, top to bottom: the perk of each and the side its branch grows to.</summary>
    public PerkRow[] rows = [];

    public PerksTexts texts = new();

    /// <summary>The first perk of <paramref name="type"/>, or none.</summary>
    public PerksInfo? GetPerkInfo(PerkType type)
    {
        foreach (var info in perksInfos)
        {
            if (info.type == type)
                return info;
        }

        return null;
    }
}

public sealed class PerksFile : DataFile<PerksSO>
{
    public static readonly PerksFile Instance = new();

    /// <summary>A ladder holds the starting level and the root's level at least.</summary>
    public const int MinLadder = 2;

    private PerksFile()
        : base("perks.json")
    {
    }

    protected override void Validate(PerksSO record, DataCheck check)
    {
        check.Require(float.IsFinite(record.prestigePointPrice) && record.prestigePointPrice > 0f, nameof(record.prestigePointPrice), "must be a number above 0");
        check.AtLeast(record.moneyAmountToTriggerTapToSpeed, 0f, nameof(record.moneyAmountToTriggerTapToSpeed));
        var seen = new HashSet<PerkType>();
        for (var p = 0; p < record.perksInfos.Length; p++)
        {
            var info = record.perksInfos[p];
            var at = string.Create(CultureInfo.InvariantCulture, $"perksInfos[{p}]");
            if (!check.Require(info != null, at, "is empty"))
                return;
            check.Require(info!.index == p, at + ".index", string.Create(CultureInfo.InvariantCulture, $"is {info.index}; it must be its place in the list, {p}"));
            check.Require(Enum.IsDefined(info.type) && info.type != PerkType.none, at + ".type", "must be TapBoost, GainsBonus or AscensionBonus");
            check.Require(seen.Add(info.type), at + ".type", $"{info.type} is listed twice");
            check.NotEmpty(info.name, at + ".name");
            check.NotEmpty(info.description, at + ".description");
            if (!check.Require(info.perksLevels is { Length: >= MinLadder }, at + ".perksLevels", $"needs {MinLadder} levels at least (the starting one and one to buy)"))
                continue;
            for (var l = 0; l < info.perksLevels.Length; l++)
            {
                var level = info.perksLevels[l];
                var entry = string.Create(CultureInfo.InvariantCulture, $"{at}.perksLevels[{l}]");
                if (!check.Require(level != null, entry, "is empty"))
                    return;
                check.Require(level!.index == l, entry + ".index", string.Create(CultureInfo.InvariantCulture, $"is {level.index}; it must be its place in the ladder, {l}"));
                check.Require(Sprites.IndexOf(level.icon) >= 0, entry + ".icon", $"\"{level.icon}\" is not one of the game's sprites");
                var pv = level.price_value;
                check.Require(float.IsFinite(pv.X) && pv.X >= 0f, entry + ".price_value.x", "the price must be a number of 0 or more");
                check.Require(float.IsFinite(pv.Y) && pv.Y >= 0f, entry + ".price_value.y", "the value must be a number of 0 or more");
            }
        }

        var shown = new HashSet<PerkType>();
        for (var r = 0; r < record.rows.Length; r++)
        {
            var row = record.rows[r];
            var at = string.Create(CultureInfo.InvariantCulture, $"rows[{r}]");
            if (!check.Require(row != null, at, "is empty"))
                return;
            check.Require(seen.Contains(row!.perk), at + ".perk", $"{row.perk} is not one of the perks listed in perksInfos");
            check.Require(shown.Add(row.perk), at + ".perk", $"{row.perk} has two rows");
            check.Require(Enum.IsDefined(row.branchSide), at + ".branchSide", "must be Right or Left");
        }

        var texts = record.texts;
        if (!check.Require(texts != null, nameof(record.texts), "is missing"))
            return;
        check.Require(texts!.confirmGain.Contains("{0}", StringComparison.Ordinal), "texts.confirmGain", "must hold {0}, where the points go");
    }
}
