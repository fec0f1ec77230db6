using Velmora.Engine;
using Velmora.Hud;

namespace Velmora.Shell;

/// <summary>
/// The player's settings beyond the save record's two switches (sound and vibration stay in the
/// record): the volumes, floating texts, pausing on focus loss and event logging. Kept in
/// <see cref="Settings.FileName"/> beside the record. The window's fullscreen state is the
/// window's own and is remembered with its size and place.
/// </summary>
public sealed class GameSettings
{
    /// <summary>0 (silent) to 1 (full), the whole game's loudness.</summary>
    public float masterVolume = 1f;

    /// <summary>0 to 1, the sound effects' loudness under the master volume.</summary>
    public float effectsVolume = 1f;

    /// <summary>The world's floating texts (the money and praise over a kill).</summary>
    public bool floatingTexts = true;

    /// <summary>Losing the window's focus opens the pause menu.</summary>
    public bool pauseOnFocusLoss = true;

    /// <summary>Analytics events are written to the event log; off, nothing is written.</summary>
    public bool analytics = true;

    /// <summary>Brings every value within its meaning.</summary>
    public void KeepInRange()
    {
        masterVolume = Volume(masterVolume);
        effectsVolume = Volume(effectsVolume);
    }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

/// <summary>
/// The running application's settings: read once from the data folder on first use (the
/// defaults without a folder, or when the file cannot be read, which the player is told), and
/// written each time a setting changes.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    private static readonly AppStatic<Holder> held = new(Open);

    /// <summary>The settings in force.</summary>
    public static GameSettings Current => held.Value.Record;

    /// <summary>Writes the settings as they stand; false when the file could not be written.</summary>
    public static bool Save()
    {
        var holder = held.Value;
        holder.Record.KeepInRange();
        return holder.File.Save(holder.Record);
    }

    private static Holder Open()
    {
        var file = new ShellFile<GameSettings>(FileName);
        var record = file.Load(out var problem);
        record.KeepInRange();
        if (problem != null)
        {
            Log.Warning($"The settings could not be read: {problem}. The defaults are used.");
            Notices.Show(NoticeKind.Warning, "The settings could not be read, so the defaults are used; the old file is kept aside.");
        }

        return new Holder(file, record);
    }

    private sealed record Holder(ShellFile<GameSettings> File, GameSettings Record);
}
