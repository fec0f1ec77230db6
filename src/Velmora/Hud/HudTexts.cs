using Velmora.Data;

namespace Velmora.Hud;

/// <summary>data/texts.json: the level-complete callouts and the HUD's own words.</summary>
public sealed class HudTextsData
{
    /// <summary>Level-complete callouts and kill praise words; the first entry is never drawn.</summary>
    public string[] levelCompleteMessages = [];

    /// <summary>The small word above the level number.</summary>
    public string levelLabel = "LEVEL";

    public string playButton = "PLAY";

    public string softLanding = "SOFT LANDING!";

    /// <summary>The settings popup's title and its two switches.</summary>
    public string settingsTitle = "SETTINGS";

    public string soundLabel = "SOUND";

    public string vibrationLabel = "VIBRATION";

    /// <summary>The level end screen: the two titles and their buttons.</summary>
    public string levelCompleteTitle = "LEVEL COMPLETE";

    public string levelFailedTitle = "LEVEL FAILED";

    public string continueButton = "CONTINUE";

    public string retryButton = "RETRY";

    /// <summary>The word on the loading overlay.</summary>
    public string loadingText = "LOADING";
}

public sealed class HudTextsFile : DataFile<HudTextsData>
{
    public static readonly HudTextsFile Instance = new();

    private HudTextsFile()
        : base("texts.json")
    {
    }

    protected override void Validate(HudTextsData record, DataCheck check)
    {
        var messages = record.levelCompleteMessages ?? [];
        // Draws pick from the second entry on, so one entry would leave nothing to draw.
        if (!check.Require(
                messages.Length >= 2,
                nameof(record.levelCompleteMessages),
                $"has {messages.Length} {(messages.Length == 1 ? "entry" : "entries")}; it needs at least two, since the first is never shown"))
            return;
        for (var i = 0; i < messages.Length; i++)
            check.NotEmpty(messages[i], $"{nameof(record.levelCompleteMessages)}[{i}]");
        check.NotEmpty(record.levelLabel, nameof(record.levelLabel));
        check.NotEmpty(record.playButton, nameof(record.playButton));
        check.NotEmpty(record.softLanding, nameof(record.softLanding));
        check.NotEmpty(record.settingsTitle, nameof(record.settingsTitle));
        check.NotEmpty(record.soundLabel, nameof(record.soundLabel));
        check.NotEmpty(record.vibrationLabel, nameof(record.vibrationLabel));
        check.NotEmpty(record.levelCompleteTitle, nameof(record.levelCompleteTitle));
        check.NotEmpty(record.levelFailedTitle, nameof(record.levelFailedTitle));
        check.NotEmpty(record.continueButton, nameof(record.continueButton));
        check.NotEmpty(record.retryButton, nameof(record.retryButton));
        check.NotEmpty(record.loadingText, nameof(record.loadingText));
    }
}
