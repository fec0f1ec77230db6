using System.Collections;
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Json;
using Velmora.Engine.Persistence;
using Velmora.Hud;
using Velmora.Services;

namespace Velmora.Core;

/// <summary>
/// The save owner: holds the live <see cref="PlayerData"/>, loads it when the scene is built
/// (then raises <see cref="OnLoaded"/>), raises <see cref="TutorialStart"/> in its first frame,
/// and writes the record to the preference store on focus loss, on quit, when asked, and every
/// <see cref="AutoSaveSeconds"/> of real time while it has changed since it was last written
/// (real time, so a paused game or a long hit-stop still saves). Problems with the save (a data
/// folder that cannot hold it, a record that could not be read whole or held values out of
/// range, a write that failed) are told to the player through <see cref="Notices"/>.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    public const string DefaultSaveKey = "SaveData";

    /// <summary>Real seconds between two checks for a changed record to write.</summary>
    public const float AutoSaveSeconds = 30f;

    // Once per run of the game, not per scene load: the folder is checked at start, and a failing
    // write is told once until a write succeeds again.
    private static readonly AppValue<bool> folderChecked = new(false);
    private static readonly AppValue<bool> saveProblemTold = new(false);

    /// <summary>The stored record has been loaded (or a new one made). Listeners subscribe in their Awake.</summary>
    public static readonly Notification OnLoaded = new();

    /// <summary>The save owner's first frame: the tutorial may start.</summary>
    public static readonly Notification TutorialStart = new();

    /// <summary>Seconds since the record was last written (time spent away), raised right after <see cref="OnLoaded"/>.</summary>
    public static readonly Notification<double> TimeOffline = new();

    /// <summary>The most time away that counts: 30 days.</summary>
    public const double MaxSecondsOffline = 30d * 86400d;

    public PlayerData Player_Data = new();

    public string Save_Key = DefaultSaveKey;

    /// <summary>The player-XP owner whose XP the save step copies; found by lookup when not set.</summary>
    public GameManager? gameManager;

    private double nextAutoSave;

    /// <summary>The record as last written (or loaded), in bytes: a periodic save writes the record
    /// out into a kept buffer and skips it when it is unchanged, without making its text.</summary>
    private readonly RecordBytes lastWritten = new();

    /// <summary>Set once the stored record has been replaced whole: the live game is not written over it.</summary>
    private bool replaced;

    /// <summary>True when no stored record was loaded: a new game.</summary>
    public bool IsNewRecord { get; private set; }

    protected override void Awake() => LoadData();

    protected override void Update()
    {
        var now = Time.unscaledTimeAsDouble;
        if (now < nextAutoSave)
            return;
        nextAutoSave = now + AutoSaveSeconds;
        SaveIfChanged();
    }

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
        nextAutoSave = Time.unscaledTimeAsDouble + AutoSaveSeconds;
        lastWritten.Forget();
        var store = Prefs.Store;
        CheckFolderOnce(store);
        var loaded = false;
        if (store.HasKey(Save_Key))
        {
            var text = store.GetString(Save_Key);
            var record = PlayerDataCheck.ReadKeepingFields(text, out var problem, out var badFields);
            if (record != null)
            {
                Player_Data = record;
                loaded = true;
                lastWritten.Keep(text);
                if (badFields.Count > 0)
                    KeepUnreadable(text, problem, badFields);
            }
            else
            {
                KeepUnreadable(text, problem, null);
            }
        }

        IsNewRecord = !loaded;
        if (!loaded)
        {
            var levels = LevelController.Instance;
            if (levels != null)
                levels.currentLevel = 0;
            Player_Data.currentLevel = 0;
        }

        KeepInRange();
        OnLoaded.Raise();
        TimeOffline.Raise(SecondsAway(Player_Data.lastLogin, Time.utcNow));
    }

    /// <summary>
    /// Seconds from <paramref name="lastLogin"/> (ISO-8601, UTC) to <paramref name="now"/>, at most
    /// <see cref="MaxSecondsOffline"/>; 0 for a new record, for a clock set back and for a time
    /// that cannot be read (said in one line).
    /// </summary>
    public static double SecondsAway(string? lastLogin, DateTime now)
    {
        if (string.IsNullOrEmpty(lastLogin))
            return 0d;
        if (!TryReadLogin(lastLogin, out var then))
        {
            Log.Warning($"The save record's lastLogin \"{lastLogin}\" is not a time; no time away is counted.");
            return 0d;
        }

        var seconds = (now.ToUniversalTime() - then).TotalSeconds;
        return seconds > 0d ? Math.Min(seconds, MaxSecondsOffline) : 0d;
    }

    /// <summary>When the stored record was last written, or null when there is none or it holds no readable time.</summary>
    public static DateTime? StoredLastLogin()
    {
        var store = Prefs.Store;
        if (!store.HasKey(DefaultSaveKey))
            return null;
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(store.GetString(DefaultSaveKey));
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && document.RootElement.TryGetProperty(nameof(PlayerData.lastLogin), out var login)
                && login.ValueKind == System.Text.Json.JsonValueKind.String
                && TryReadLogin(login.GetString(), out var then)
                ? then
                : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static bool TryReadLogin(string? text, out DateTime utc) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    /// <summary>Refreshes the record from the live game and writes it.</summary>
    public void SaveData()
    {
        Refresh();
        Write(stampLogin: true);
    }

    /// <summary>Refreshes the record and writes it when it differs from what was last written.
    /// Returns true when it wrote.</summary>
    public bool SaveIfChanged()
    {
        Refresh();
        return Write(onlyIfChanged: true, stampLogin: true);
    }

    /// <summary>The time of this write, ISO-8601 in UTC, which the next load measures the time away from.</summary>
    private static string LoginStamp() => Time.utcNow.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Steps 1 to 5 of the save: the live level, money, XP and missions into the record.</summary>
    private void Refresh()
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

        CopyXP();
        UpdateData();
        CopyMissions();
        // The running boost, with the time it has left; a prestige clears it instead.
        if (Velmora.Meta.Boosts.BoostManager.Instance?.SaveInto(Player_Data.boostData) is { } boost)
            Player_Data.boostData = boost;
    }

    private void CopyXP()
    {
        var xpOwner = gameManager is { IsAlive: true } ? gameManager : GameManager.Instance;
        if (xpOwner != null)
            Player_Data.playerXP = xpOwner.currentPlayerXP;
    }

    private void CopyMissions()
    {
        if (Velmora.Meta.Missions.MissionManager.Instance is { } missions)
            Player_Data.missionsInfo = missions.SaveInto(Player_Data.missionsInfo);
    }

    /// <summary>Copies the live money amount and empties the saved-enemy list.</summary>
    public void UpdateData()
    {
        var currencies = Velmora.Economy.ConsumableManager.Instance;
        if (currencies != null)
            Player_Data.cleanMoney = currencies.money.value;
        Player_Data.savedEnemies.Clear();
    }

    /// <summary>The live record as the save step would write it, as JSON text.</summary>
    /// <exception cref="JsonRecordException">The record holds a number that cannot be written.</exception>
    public string RecordText()
    {
        Refresh();
        return JsonRecords.Write(Player_Data);
    }

    /// <summary>
    /// Stores <paramref name="record"/> in place of the save and stops this save owner writing the
    /// live game over it: the scene is reloaded next, and its save owner loads the new record.
    /// False when the record could not be stored (the stored one is then as it was, and the live game still saves).
    /// </summary>
    public bool ReplaceRecord(PlayerData record)
    {
        var before = Player_Data;
        Player_Data = record;
        if (!Write())
        {
            Player_Data = before;
            return false;
        }

        replaced = true;
        return true;
    }

    /// <summary>Clears what a prestige clears and writes the record; of the live game only the XP, the diamonds and the missions are copied in (they outlast a prestige), never the money.</summary>
    public void PrestigeReset()
    {
        Player_Data.lastLogin = null;
        Player_Data.cleanMoney = 0;
        Player_Data.dirtyMoney = 0;
        Player_Data.boostData = null;
        Player_Data.offlineTimeLevel = 0;
        Player_Data.upgradeLevels.Clear();
        // XP, diamonds and missions outlast a prestige: what was gained since the last save is kept too.
        CopyXP();
        if (Velmora.Economy.ConsumableManager.Instance is { } currencies)
            Player_Data.diamond = currencies.diamond.value;
        CopyMissions();
        Write();
    }

    /// <summary>Records the step as completed and reports it to analytics. Does not write the record.</summary>
    public void CompleteTutorial(TutorialStepName step)
    {
        var stepName = step.ToString();
        Player_Data.completedTutorials.Add(stepName);
        AnalyticsManager.Instance?.FireDesignAnalyticsEvent(string.Format(CultureInfo.InvariantCulture, "Tutorial_0{0}:", (int)step) + stepName, 1.0f);
    }

    private static readonly Dictionary<TutorialStepName, string> StepNames =
        Enum.GetValues<TutorialStepName>().Distinct().ToDictionary(step => step, step => step.ToString());

    /// <summary>True when an entry equals the step's name exactly (letter case included).</summary>
    public bool HasCompletedTutorial(TutorialStepName step)
    {
        // Asked every frame by the mission popup and the temple: the names are made once.
        var stepName = StepNames.TryGetValue(step, out var known) ? known : step.ToString();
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
        ReviewPrompt.Instance?.RequestReviewPrompt();
    }

    public void ToggleHaptics() => Player_Data.hapticsOn = !Player_Data.hapticsOn;

    public void ToggleSounds()
    {
        Player_Data.soundsOn = !Player_Data.soundsOn;
        AudioManager.Instance?.MuteAudio(!Player_Data.soundsOn);
    }

    /// <summary>Serialises the record and stores it, or leaves the stored record as it was when the
    /// record cannot be written (a number that is not finite).</summary>
    private bool Write(bool onlyIfChanged = false, bool stampLogin = false)
    {
        if (replaced)
            return false;
        if (onlyIfChanged && lastWritten.SameAsKept(Player_Data))
            return false;
        // The time of the write is not a change of its own: it is stamped once the record has
        // changed, and taken back when the record cannot be written.
        var unstamped = Player_Data.lastLogin;
        if (stampLogin)
            Player_Data.lastLogin = LoginStamp();
        string text;
        try
        {
            text = JsonRecords.Write(Player_Data);
        }
        catch (JsonRecordException e)
        {
            Player_Data.lastLogin = unstamped;
            Log.Error($"The save record was not written ({e.Message}); the stored record is left as it was.");
            return false;
        }

        var store = Prefs.Store;
        store.SetString(Save_Key, text);
        if (!store.Save())
        {
            if (!saveProblemTold.Value)
                Notices.Show(NoticeKind.Error, $"Progress was not saved: {store.LastSaveProblem}.");
            saveProblemTold.Value = true;
            return false;
        }

        lastWritten.Keep(text);
        saveProblemTold.Value = false;
        return true;
    }

    /// <summary>At the first load of a run: a data folder that cannot hold saves is told on screen at once.</summary>
    private static void CheckFolderOnce(PreferenceStore store)
    {
        if (folderChecked.Value)
            return;
        folderChecked.Value = true;
        TellKeptAside(store);
        if (store.CheckFolder() is not { } problem)
            return;
        Log.Warning($"Saves cannot be written: {problem}.");
        Notices.Show(NoticeKind.Error, $"Progress cannot be saved: {problem}.");
        // The first failing write would only say it again.
        saveProblemTold.Value = true;
    }

    /// <summary>A store file that could not be read (broken, or too large) was renamed aside when the store opened: the player is told what they play on.</summary>
    private static void TellKeptAside(PreferenceStore store)
    {
        if (store.KeptAside.Count == 0)
            return;
        var names = string.Join(", ", store.KeptAside.Select(Path.GetFileName));
        Notices.Show(NoticeKind.Warning, store.LoadResult == StoreLoad.FromBackup
            ? $"The save file could not be read and is kept aside ({names}); the backup from the save before is used."
            : $"The save file could not be read and is kept aside ({names}); a new game starts.");
    }

    /// <summary>Keeps every loaded value within its meaning, telling the player which ones were not.</summary>
    private void KeepInRange()
    {
        var levels = LevelController.Instance?.levelSetups.Count ?? 0;
        var changes = PlayerDataCheck.KeepInRange(Player_Data, levels);
        if (changes.Count == 0)
            return;
        Log.Warning($"The save record held values out of range, now kept within range: {string.Join(", ", changes)}.");
        Notices.Show(NoticeKind.Warning, $"Saved values out of range were corrected: {FieldList(changes.Select(c => c[..c.IndexOf(' ', StringComparison.Ordinal)]))}.");
    }

    /// <summary>Keeps a stored text that is not a whole record under a key of its own, and writes
    /// that at once, so the next save can never overwrite the only copy. With
    /// <paramref name="badFields"/> the rest of the record was read and is kept.</summary>
    private void KeepUnreadable(string text, string problem, IReadOnlyList<string>? badFields)
    {
        var store = Prefs.Store;
        var key = UnreadableKey(store, text, out var alreadyKept);
        if (!alreadyKept)
        {
            store.SetString(key, text);
            store.Save();
        }

        if (badFields is null)
        {
            Log.Warning($"The save record under \"{Save_Key}\" could not be read ({problem}); it is kept under \"{key}\" and a new record is started.");
            Notices.Show(NoticeKind.Error, "The save could not be read, so a new game starts; the old save is kept aside.");
            return;
        }

        Log.Warning($"The save record under \"{Save_Key}\" could not be read in full ({problem}); it is kept under \"{key}\", its other fields are kept and these start fresh: {string.Join(", ", badFields)}.");
        Notices.Show(NoticeKind.Warning, $"Part of the save could not be read ({FieldList(badFields)}); those values start fresh. The old save is kept aside.");
    }

    /// <summary>Field names for a notice, a few at most: the log line has them all.</summary>
    private static string FieldList(IEnumerable<string> names)
    {
        const int shown = 3;
        var all = names.ToList();
        return all.Count <= shown + 1
            ? string.Join(", ", all)
            : string.Join(", ", all.Take(shown)) + string.Create(CultureInfo.InvariantCulture, $" and {all.Count - shown} more");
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
