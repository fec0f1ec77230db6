/*
 * Covers the settings file of the outside services, their single start in a run, and the install
 * id's storage. The settings tests break a copy of the game data and expect VelmoraScene.Register
 * to throw a DataException that names the entry but not its value. The reload test restarts the
 * scene twice and checks that the services do not start again. The id tests treat one host as one
 * run and compare ids between runs and folders.
 */
using System.Text.Json.Nodes;
using Velmora.Core;
using Velmora.Data;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Scene;
using Velmora.Services;
using Velmora.Tests.Core;
using Velmora.Tests.Shell;

namespace Velmora.Tests.Services;

/// <summary>The outside services' start: their settings, once a run, the analytics manager across reloads, and the install id.</summary>
[Collection("App")]
public sealed class ServicesTests
{
    /// <summary>
    /// Read from the real game data, so the search for leaked identifiers uses the values the game
    /// actually runs with.
    /// </summary>
    private static readonly ServiceSettings Shipped = GameScene.Data.Get(ServicesFile.Instance);

    [Fact]
    public void AnIdentifierWrittenAsANumberIsRefusedWithoutItsValue()
    {
        using var folder = TempFolder.CopyOfGameData();
        var path = folder.File(ServicesFile.Instance.FileName);
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The sixteen digits would have the right length as a string, so only the JSON type is
        // wrong here.
        json["socialAppId"] = 1234567890123456;
        File.WriteAllText(path, json.ToJsonString());

        using var host = new HeadlessHost();
        var error = Assert.Throws<DataException>(() => VelmoraScene.Register(host.App, new DataLoader(folder.Path)));

        Assert.StartsWith("data/services.json: socialAppId: expected a string", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("1234567890123456", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Most rows break one rule: a wrong length reports the count, and a right length with a bad
    /// character reports the character rule without quoting it. The 85 letters plus a hyphen make
    /// exactly 86, so that row gets past the length check and fails on the hyphen. An empty entry
    /// is reported as missing.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSettings => new()
    {
        { "attributionAppToken", "abc123abc12", "has 11 characters; it must be 12 lower-case letters and digits" },
        { "attributionAppToken", "ABC123abc123", "holds a character that is not allowed; it must be 12 lower-case letters and digits" },
        { "attributionAppToken", "", "is missing; it must be 12 lower-case letters and digits" },
        { "socialAppId", "12345678901234567", "has 17 characters; it must be 16 decimal digits" },
        { "socialAppId", "123456789012345x", "holds a character that is not allowed; it must be 16 decimal digits" },
        { "adMediationSdkKey", new string('k', 85) + "-", "holds a character that is not allowed; it must be 86 letters, digits and underscores" },
        { "adMediationSdkKey", "short_key", "has 9 characters; it must be 86 letters, digits and underscores" },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void ABrokenServicesFileIsRefusedInOneLineThatNeverShowsTheValue(string entry, string value, string problem)
    {
        using var folder = TempFolder.CopyOfGameData();
        var path = folder.File(ServicesFile.Instance.FileName);
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        json[entry] = value;
        File.WriteAllText(path, json.ToJsonString());

        using var host = new HeadlessHost();
        var error = Assert.Throws<DataException>(() => VelmoraScene.Register(host.App, new DataLoader(folder.Path)));

        // The whole message is compared, so an extra line or added detail would fail.
        Assert.Equal($"data/services.json: {entry}: {problem}", error.Message);
        // Any text contains the empty string, so the check would fail for the empty entry.
        if (value.Length > 0)
            Assert.DoesNotContain(value, error.Message, StringComparison.Ordinal);
        Assert.Equal(3, DataException.ExitCode);
    }

    [Fact]
    public void TheServicesStartOnceARunAndTheAnalyticsManagerSurvivesEveryReload()
    {
        using var scene = new ShellScene("""{"currentLevel":2}""");
        // Taken before the reloads, to compare the object itself afterwards and not just its type.
        var analytics = AnalyticsManager.Instance!;
        var events = RecordedEvents.OfScene();

        for (var reload = 0; reload < 2; reload++)
        {
            LevelController.Instance!.RestartGame();
            // The loading overlay waits before it loads the scene, then clears once it is up.
            scene.Host.RunSeconds(2.0);
        }

        Assert.Same(analytics, AnalyticsManager.Instance);
        Assert.Single(GameObject.FindObjectsOfType<AnalyticsManager>());
        // One start line per service after two reloads. They are sorted because the order in which
        // the services start is not what is tested.
        Assert.Equal(["service ad mediation started", "service attribution started", "service social started"],
            events.All.Where(e => e.StartsWith("service ", StringComparison.Ordinal)).Order());
        Assert.True(SocialSdkManager.IsInitialised && AdMediationManager.IsInitialised);
        // One line per reload: the social service notices the new scene but reports being active
        // again instead of starting anew.
        Assert.Equal(2, scene.Host.LogCount("Social service: the app is active again."));
        Assert.NotNull(GameObject.FindObjectOfType<SocialSdkManager>());
    }

    [Fact]
    public void NoIdentifierLeavesItsFileAndTheInstallIdStaysInItsOwn()
    {
        using var folder = new TempFolder();
        string id;
        // The scene is closed at the end of this block, so the files are read below only after the
        // run is over.
        using (var scene = new ShellScene(dataFolder: folder.Path))
        {
            scene.Play();
            ShellScene.Kill(ShellScene.SpawnEnemy());
            scene.Host.App.SendQuit();
            id = InstallId.Value;
            Assert.Equal(id, GameObject.FindObjectOfType<AdMediationManager>()!.userId);
            var logged = string.Join("\n", scene.Host.Log.Entries.Select(e => e.Message));
            // The log messages are searched as well as the files, since an identifier could leak
            // through either.
            Assert.All(Secrets(id), s => Assert.DoesNotContain(s, logged, StringComparison.Ordinal));
        }

        Assert.True(InstallId.IsId(id));
        Assert.Equal(id, File.ReadAllText(folder.File(InstallId.FileName)).Trim());
        // The install id's own file is the one place where the id may appear, so it is left out.
        foreach (var file in Directory.EnumerateFiles(folder.Path).Where(f => Path.GetFileName(f) != InstallId.FileName))
        {
            var text = File.ReadAllText(file);
            Assert.All(Secrets(id), s => Assert.DoesNotContain(s, text, StringComparison.Ordinal));
        }

        // Shows that the search above had a filled event log to look through and did not pass on
        // an empty folder.
        Assert.NotEmpty(File.ReadAllLines(folder.File(EventLog.FileName)));
    }

    /// <summary>
    /// The rows are no file at all, plain text, and 32 upper-case hexadecimal digits. Whatever the
    /// folder held, the first run must end with a usable id and the second must find the same one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not an id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void TheInstallIdIsKeptForEveryRunAndAnUnusableOneIsReplaced(string? stored)
    {
        using var folder = new TempFolder();
        if (stored != null)
            File.WriteAllText(folder.File(InstallId.FileName), stored);

        var first = IdOfARun(folder.Path);
        var second = IdOfARun(folder.Path);
        using var other = new TempFolder();

        Assert.True(InstallId.IsId(first));
        Assert.Equal(first, second);
        Assert.NotEqual(first, IdOfARun(other.Path));
        // Without a data folder there is nowhere to keep the id, so two runs get different ones.
        Assert.NotEqual(IdOfARun(null), IdOfARun(null));
    }

    /// <summary>
    /// Starts and closes a host for each call, so two calls with the same folder act as two
    /// launches of the game.
    /// </summary>
    private static string IdOfARun(string? folder)
    {
        using var host = new HeadlessHost(dataFolder: folder);
        return InstallId.Value;
    }

    /// <summary>
    /// The three service identifiers and the run's install id; a new identifier in the settings has
    /// to be added here to be searched for.
    /// </summary>
    private static string[] Secrets(string installId) => [Shipped.attributionAppToken, Shipped.socialAppId, Shipped.adMediationSdkKey, installId];
}
