using System.Globalization;
using System.Text;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Json;
using Velmora.Engine.Persistence;
using Velmora.Hud;

namespace Velmora.Shell;

/// <summary>
/// "Reset progress": the live record is first kept as a file the save import command takes,
/// then a new record is stored in its place (the sound and vibration switches and the review
/// flag carry over; settings and statistics are files of their own and stay) and the scene is
/// loaded again from it. When the backup cannot be kept, nothing is reset.
/// </summary>
public static class ProgressReset
{
    public const string BackupPrefix = "save-before-reset-";

    /// <summary>The store key the backup goes under when the game has no data folder.</summary>
    public const string BackupKey = DataManager.DefaultSaveKey + ".beforeReset";

    /// <summary>Resets; returns where the old record is kept, or null when nothing was reset.</summary>
    public static string? Run()
    {
        if (DataManager.Instance is not { } save)
            return null;
        string text;
        try
        {
            text = save.RecordText();
        }
        catch (JsonRecordException e)
        {
            return Refuse($"the save could not be copied ({e.Message})");
        }

        var kept = KeepBackup(text, out var problem);
        if (kept is null)
            return Refuse(problem);

        var old = save.Player_Data;
        var fresh = new PlayerData
        {
            soundsOn = old.soundsOn,
            hapticsOn = old.hapticsOn,
            reviewPromptShown = old.reviewPromptShown,
        };
        if (!save.ReplaceRecord(fresh))
            return Refuse("the new save could not be written");

        Log.Info($"Progress reset; the previous save is kept in {kept}.");
        Notices.Show(NoticeKind.Info, $"Progress reset. Your previous save is kept in {kept}.");
        if (LevelController.Instance is { } levels)
            levels.RestartGame();
        else
            Application.RequireCurrent().SceneManager.LoadScene(Velmora.Scene.VelmoraScene.Name);
        return kept;
    }

    private static string? KeepBackup(string text, out string problem)
    {
        problem = "";
        var folder = Application.RequireCurrent().Options.DataFolder;
        if (folder is null)
        {
            Prefs.Store.SetString(BackupKey, text);
            return BackupKey;
        }

        var stamp = Time.utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, BackupPrefix + stamp + ".json");
        for (var n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{BackupPrefix}{stamp}-{n}.json"));
        try
        {
            PlainFile.WriteDurably(path, new UTF8Encoding(false).GetBytes(text + "\n"));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the backup could not be written to {path} ({e.Message.ReplaceLineEndings(" ").Trim()})";
            return null;
        }
    }

    private static string? Refuse(string problem)
    {
        Log.Warning($"Progress was not reset: {problem}.");
        Notices.Show(NoticeKind.Error, $"Progress was not reset: {problem}. Nothing was lost.");
        return null;
    }
}
