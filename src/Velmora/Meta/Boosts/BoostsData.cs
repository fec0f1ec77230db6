using System.Globalization;
using System.Numerics;
using Velmora.Data;

namespace Velmora.Meta.Boosts;

/// <summary>data/boosts.json: the boost offers, when and where the flying offer crosses, the words of the boost screens, and the pay for time away.</summary>
public sealed class BoostsData
{
    /// <summary>The offers a flying boost carries, one drawn at random for each.</summary>
    public List<BoostOffer> offers = new();

    /// <summary>Seconds of play between two flying offers.</summary>
    public float delayBetweenSpawns = 90f;

    /// <summary>
    /// The flying offer's path: points in reference pixels from the middle of the screen, the
    /// first one where it appears. It takes one second more than it has points.
    /// </summary>
    public Vector3[] waypoints = [];

    public string popupTitle = "BOOST";

    public string watchButton = "WATCH";

    /// <summary>The simulated video's title and the line under its picture.</summary>
    public string videoTitle = "VIDEO";

    public string videoText = "Your reward is on its way";

    public OfflineEarningsData offline = new();
}

/// <summary>One offer: its multiplier, the seconds it grants, and what it costs in diamonds to take at once.</summary>
public sealed class BoostOffer
{
    public float multiplier = 2f;
    public double originalDuration = 300d;
    public int diamondPrice = 10;
}

/// <summary>What the vault pays for time away, and the words of the welcome back popup.</summary>
public sealed class OfflineEarningsData
{
    /// <summary>
    /// Money per minute away, as a share of what the player's current level pays when played
    /// through: its kills at the current pass and its end gains.
    /// </summary>
    public float levelSharePerMinute = 0.05f;

    /// <summary>Time away below this pays nothing and shows nothing.</summary>
    public float minimumSecondsAway = 60f;

    public string title = "Welcome back";

    /// <summary>{0}: the time away, in words.</summary>
    public string awayText = "You were away for {0}";

    /// <summary>{0}: the hours the vault holds; shown when the time away was longer.</summary>
    public string vaultFullText = "Your vault holds {0} of it";

    public string collectButton = "COLLECT";

    public string doubleButton = "x2";
}

public sealed class BoostsFile : DataFile<BoostsData>
{
    public static readonly BoostsFile Instance = new();

    /// <summary>The most offers, path points and diamonds a file may name.</summary>
    public const int MaxOffers = 32;
    public const int MaxWaypoints = 32;
    public const int MaxDiamondPrice = 1_000_000;

    /// <summary>A boost lasts at most a day; longer is a slip of the keyboard.</summary>
    public const double MaxDuration = 86_400d;

    private BoostsFile()
        : base("boosts.json")
    {
    }

    protected override void Validate(BoostsData record, DataCheck check)
    {
        var offers = record.offers ?? [];
        if (check.Require(offers.Count > 0, nameof(record.offers), "lists no offer; a flying boost needs at least one to carry"))
            check.InRange(offers.Count, 1, MaxOffers, nameof(record.offers) + " count");
        for (var i = 0; i < offers.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"offers[{i}]");
            if (!check.Require(offers[i] != null, at, "is null; expected an offer"))
                continue;
            var offer = offers[i];
            check.Require(float.IsFinite(offer.multiplier) && offer.multiplier > 1f && offer.multiplier <= 100f, at + ".multiplier",
                string.Create(CultureInfo.InvariantCulture, $"is {offer.multiplier}; a boost multiplies gains by more than 1 and at most 100"));
            check.Require(double.IsFinite(offer.originalDuration) && offer.originalDuration >= 1d && offer.originalDuration <= MaxDuration, at + ".originalDuration",
                string.Create(CultureInfo.InvariantCulture, $"is {offer.originalDuration}; a boost lasts from 1 to {MaxDuration} seconds"));
            check.InRange(offer.diamondPrice, 0, MaxDiamondPrice, at + ".diamondPrice");
        }

        check.Require(float.IsFinite(record.delayBetweenSpawns) && record.delayBetweenSpawns >= 1f, nameof(record.delayBetweenSpawns),
            string.Create(CultureInfo.InvariantCulture, $"is {record.delayBetweenSpawns}; it must be at least 1 second"));
        var points = record.waypoints ?? [];
        if (check.Require(points.Length >= 2, nameof(record.waypoints), string.Create(CultureInfo.InvariantCulture, $"holds {points.Length} points; a path needs at least two")))
            check.InRange(points.Length, 2, MaxWaypoints, nameof(record.waypoints) + " count");
        for (var i = 0; i < points.Length; i++)
            check.Require(Finite(points[i]), string.Create(CultureInfo.InvariantCulture, $"waypoints[{i}]"), "must be finite numbers");

        check.NotEmpty(record.popupTitle, nameof(record.popupTitle));
        check.NotEmpty(record.watchButton, nameof(record.watchButton));
        check.NotEmpty(record.videoTitle, nameof(record.videoTitle));
        check.NotEmpty(record.videoText, nameof(record.videoText));

        if (!check.Require(record.offline != null, nameof(record.offline), "is missing"))
            return;
        var offline = record.offline!;
        check.Require(float.IsFinite(offline.levelSharePerMinute) && offline.levelSharePerMinute >= 0f && offline.levelSharePerMinute <= 1f, "offline.levelSharePerMinute",
            string.Create(CultureInfo.InvariantCulture, $"is {offline.levelSharePerMinute}; it is a share from 0 to 1"));
        check.Require(float.IsFinite(offline.minimumSecondsAway) && offline.minimumSecondsAway >= 0f, "offline.minimumSecondsAway",
            string.Create(CultureInfo.InvariantCulture, $"is {offline.minimumSecondsAway}; it must be 0 or more seconds"));
        check.NotEmpty(offline.title, "offline.title");
        Format(check, offline.awayText, "offline.awayText");
        Format(check, offline.vaultFullText, "offline.vaultFullText");
        check.NotEmpty(offline.collectButton, "offline.collectButton");
        check.NotEmpty(offline.doubleButton, "offline.doubleButton");
    }

    /// <summary>A text with one blank, "{0}", that the game fills in.</summary>
    private static void Format(DataCheck check, string? text, string entry)
    {
        if (!check.NotEmpty(text, entry))
            return;
        try
        {
            check.Require(string.Format(CultureInfo.InvariantCulture, text!, "\u0001").Contains('\u0001', StringComparison.Ordinal), entry,
                $"\"{text}\" has no {{0}} for the game to fill in");
        }
        catch (FormatException)
        {
            check.Fail(entry, $"\"{text}\" is not a text the game can fill in: its only blank is {{0}}, and a brace is written {{{{ or }}}}");
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
