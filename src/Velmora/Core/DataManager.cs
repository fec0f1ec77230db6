using System.Collections;
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Json;

namespace Velmora.Core;

/// <summary>
/// The save owner: holds the live <see cref="PlayerData"/>, loads it when the scene is built
/// (then raises <see cref="OnLoaded"/>), raises <see cref="TutorialStart"/> in its first frame,
/// and writes the record to the preference store on focus loss, on quit and when asked.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    public const string DefaultSaveKey = "SaveData";

    /// <summary>The stored record has been loaded (or a new one made). Listeners subscribe in their Awake.</summary>
    public static readonly Notification OnLoaded = new();

    /// <summary>The save owner's first frame: the tutorial may start.</summary>
    public static readonly Notification TutorialStart = new();

    /// <summary>Seconds spent away from the game; nothing raises it yet.</summary>
    public static readonly Notification<double> TimeOffline = new();

    public PlayerData Player_Data = new();

    public string Save_Key = DefaultSaveKey;

    /// <summary>The player-XP owner whose XP the save step copies; found by lookup when not set.</summary>
    public IPlayerXPOwner? gameManager;

    protected override void Awake() => LoadData();

    protected override void Start() => TutorialStart.Raise();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            SaveData();
    }

    protected override void OnApplicationQuit() => SaveData();

    /// <summary>Loads the stored record, or starts a new one at level 0, then raises <see cref="OnLoaded"/>.</summary>
    public void LoadData()
    {
        Player_Data = new PlayerData();
        var store = Prefs.Store;
        var loaded = false;
        if (store.HasKey(Save_Key))
        {
            var text = store.GetString(Save_Key);
            if (JsonRecords.TryRead<PlayerData>(text, out var record, out var problem))
            {
                Player_Data = record;
                loaded = true;
            }
            else
            {
                KeepUnreadable(text, problem);
            }
        }

        if (!loaded)
        {
            var levels = LevelController.Instance;
            if (levels != null)
                levels.currentLevel = 0;
            Player_Data.currentLevel = 0;
        }

        OnLoaded.Raise();
    }

    /// <summary>Refreshes the record from the live game and writes it.</summary>
    public void SaveData()
    {
        var levels = LevelController.Instance;
        if (levels != null)
            Player_Data.currentLevel = levels.currentLevel;
        var currencies = Velmora.Economy.ConsumableManager.Instance;
        if (currencies != null)
        {
            Player_Data.cleanMoney = currencies.money.value;
            // Diamonds are read back at load, so they are saved like money.
            Player_Data.diamond = currencies.diamond.value;
        }

        var xpOwner = gameManager is Component { IsAlive: false } ? null : gameManager;
        xpOwner ??= Singletons.Find<IPlayerXPOwner>();
        if (xpOwner != null)
            Player_Data.playerXP = xpOwner.CurrentPlayerXP;
        UpdateData();
        var missions = Singletons.Find<IMissionManager>();
        if (missions != null)
            Player_Data.missionsInfo = missions.Save();
        Write();
    }

    /// <summary>Copies the live money amount and empties the saved-enemy list.</summary>
    public void UpdateData()
    {
        var currencies = Velmora.Economy.ConsumableManager.Instance;
        if (currencies != null)
            Player_Data.cleanMoney = currencies.money.value;
        Player_Data.savedEnemies.Clear();
    }

    /// <summary>Clears what a prestige clears and writes the record as it stands (no refresh from the live game).</summary>
    public void PrestigeReset()
    {
        Player_Data.lastLogin = null;
        Player_Data.cleanMoney = 0;
        Player_Data.dirtyMoney = 0;
        Player_Data.boostData = null;
        Player_Data.offlineTimeLevel = 0;
        Write();
    }

    /// <summary>Records the step as completed and reports it to analytics. Does not write the record.</summary>
    public void CompleteTutorial(TutorialStepName step)
    {
        var stepName = step.ToString();
        Player_Data.completedTutorials.Add(stepName);
        var analytics = Singletons.Find<IAnalyticsManager>();
        analytics?.FireDesignAnalyticsEvent(string.Format(CultureInfo.InvariantCulture, "Tutorial_0{0}:", (int)step) + stepName, 1.0f);
    }

    /// <summary>True when an entry equals the step's name exactly (letter case included).</summary>
    public bool HasCompletedTutorial(TutorialStepName step)
    {
        var stepName = step.ToString();
        foreach (var entry in Player_Data.completedTutorials)
        {
            if (string.Equals(entry, stepName, StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    /// <summary>Asks for the store review 5 seconds of game time from now, unless the record says it was shown.</summary>
    public void ShowReviewPrompt()
    {
        Log.Info("Show Review Prompt");
        if (!Player_Data.reviewPromptShown)
            StartRoutine(RequestReviewLater());
    }

    private IEnumerator RequestReviewLater()
    {
        yield return Wait.Seconds(5f);
        Player_Data.reviewPromptShown = true;
        Singletons.Find<IReviewPrompt>()?.RequestReviewPrompt();
    }

    public void ToggleHaptics() => Player_Data.hapticsOn = !Player_Data.hapticsOn;

    public void ToggleSounds()
    {
        Player_Data.soundsOn = !Player_Data.soundsOn;
        Singletons.Find<IAudioManager>()?.MuteAudio(!Player_Data.soundsOn);
    }

    /// <summary>Serialises the record and stores it, or leaves the stored record as it was when the
    /// record cannot be written (a number that is not finite).</summary>
    private bool Write()
    {
        string text;
        try
        {
            text = JsonRecords.Write(Player_Data);
        }
        catch (JsonRecordException e)
        {
            Log.Error($"The save record was not written ({e.Message}); the stored record is left as it was.");
            return false;
        }

        var store = Prefs.Store;
        store.SetString(Save_Key, text);
        store.Save();
        return true;
    }

    /// <summary>Keeps a stored text that is not a record under a key of its own, and writes that
    /// at once, so the next save can never overwrite the only copy.</summary>
    private void KeepUnreadable(string text, string problem)
    {
        var store = Prefs.Store;
        var key = UnreadableKey(store, text, out var alreadyKept);
        if (!alreadyKept)
        {
            store.SetString(key, text);
            store.Save();
        }

        Log.Warning($"The save record under \"{Save_Key}\" could not be read ({problem}); it is kept under \"{key}\" and a new record is started.");
    }

    private string UnreadableKey(Engine.Persistence.PreferenceStore store, string text, out bool alreadyKept)
    {
        var baseKey = Save_Key + ".unreadable";
        var key = baseKey;
        for (var n = 2; store.HasKey(key); n++)
        {
            if (store.GetString(key) == text)
            {
                alreadyKept = true;
                return key;
            }

            key = baseKey + "." + n.ToString(CultureInfo.InvariantCulture);
        }

        alreadyKept = false;
        return key;
    }
}
