/*
 * Checks how the game's data files are read, checked and refused. The tests that break something
 * work on a temporary copy of the data folder or on a bare temporary folder, then go in at one of
 * several levels: the text check of a single file, a single load, the loader, the scene's
 * registration or the search for the folder itself. A refusal has the same form at each level, one
 * line of file, entry and problem. The scene, its Library instance and GameScene.Data are shared
 * state, so the class sits in the App collection, whose tests do not run side by side.
 */
using System.Text.Json.Nodes;
using Velmora.Core;
using Velmora.Data;
using Velmora.Engine.Hosting;
using Velmora.Scene;

namespace Velmora.Tests.Core;

/// <summary>The designer data files of the game flow and the loader every data file goes through.</summary>
[Collection("App")]
public sealed class DesignerDataTests
{
    [Fact]
    public void TheGamesOwnFilesPassTheirChecks()
    {
        // A loader of its own reads the files anew, whatever GameScene.Data has already read.
        var data = new DataLoader(GameScene.Data.Folder);

        var palette = data.Get(PaletteFile.Instance);
        var curves = data.Get(AnimationCurvesFile.Instance);

        // The record keeps the colour as text; it is a Color by the time the scene's Library holds
        // it, as the reload test below compares it.
        Assert.Equal("#9BE3FF", palette.lightBlue);
        Assert.NotEmpty(curves.afterDropAnimationCurve);
    }

    /// <summary>
    /// Each row holds a file, an edit to its parsed root, the entry path the error must name and a
    /// part of the problem text. Paths count from zero, so itemBounce[1] is the second key; setting
    /// its time to 0 puts it no later than the first, which is refused. The edits lean on the shape
    /// of the real data: taking one value from upgrade_power leaves 24 for 25 levels, and
    /// RemoveRange(1, 5) needs at least six perk levels to start from. A change to the data files
    /// can therefore call for a change here.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> BrokenFiles => new()
    {
        { "palette.json", p => p["greyColor"] = "grey", "greyColor", "\"grey\" is not a colour" },
        { "palette.json", p => p.Remove("redColor"), "redColor", "is missing" },
        { "palette.json", p => p["greenButton"] = 3, "greenButton", "expected a string" },
        { "palette.json", p => p["greyButton"] = " ", "greyButton", "is missing or empty" },
        { "palette.json", p => p["itemBounce"]![1]!["time"] = 0, "itemBounce[1]", "does not come after" },
        { "palette.json", p => p["itemBounce"] = new JsonArray(), "itemBounce", "has no keys" },
        { "palette.json", p => p["itemBounce"]![0]!["value"] = "__big__", "itemBounce[0].value", "" },
        { "animation_curves.json", c => c["afterDropAnimationCurve"] = "fast", "afterDropAnimationCurve", "expected an array" },
        { "levels.json", l => l["levels"]![0]!["blockSpawn"] = JsonNode.Parse("[{ \"side\": \"Up\", \"indexToBlock\": [99] }]"), "levels[0].blockSpawn[0].indexToBlock[0]", "99 is past the" },
        { "levels.json", l => l["levels"]![0]!["spawnsSetups"]![0]!["quantityToSpawn"] = 0, "levels[0].spawnsSetups", "spawn 0 enemies in all" },
        { "enemies.json", e => e["feedbackTexts"] = 5_000_000, "feedbackTexts", "is 5000000; it must be from 0 to 200" },
        { "board.json", b => b["maxBullets"] = 5_000_000, "maxBullets", "it must be from 1 to 256" },
        { "board.json", b => b["burstCount"] = 5_000_000, "burstCount", "it must be from 0 to 500" },
        { "curves.json", c => c["curvesArray"] = new JsonArray(), "curvesArray", "lists no curves" },
        { "tables/prices.json", t => t["balancingParameters_Price"]!["divisions"] = 1, "balancingParameters_Price.divisions", "1 leaves the curve no step" },
        { "tables/prices.json", t => t["balancingParameters_Price"]!["divisions"] = "eight", "balancingParameters_Price.divisions", "expected a whole number" },
        { "tables/prices.json", t => t["balancingParameters_Price"]!["curveType"] = "Log3x", "balancingParameters_Price.curveType", "expected one of" },
        { "tables/prices.json", t => t["kind"] = "Square", "kind", "\"Square\" is not this table's kind" },
        { "tables/upgrade_power.json", t => t["upgradesInfo"]!["upgrades"]![0]!["values"]!.AsArray().RemoveAt(0), "upgradesInfo.upgrades[0].values", "has 24 entries for the 25 levels" },
        { "tables/upgrade_volley.json", t => t["upgradesInfo"]!["icons"]![1] = "upgrade_shield", "upgradesInfo.icons[1]", "\"upgrade_shield\" is not one of the game's sprites" },
        { "tables/upgrade_nerve.json", t => t["upgradesInfo"]!["price"] = new JsonArray(), "upgradesInfo.price", "is empty; run calculate" },
        { "tables/upgrade_bounty.json", t => t["upgradesInfo"]!["upgrades"]![0]!["values"]![3] = "__big__", "upgradesInfo.upgrades[0].values[3]", "" },
        { "tables/upgrade_builder.json", t => t["upgradesInfo"]!["balancingParameters"]!["roundFactor"] = 0, "upgradesInfo.balancingParameters.roundFactor", "0 is not a multiple" },
        { "tables/upgrade_builder.json", t => t["kind"] = "Price", "kind", "\"Price\" is not this table's kind (\"Upgrades\")" },
        { "upgrades.json", u => u["tabs"]![1]!["upgrades"]![0] = "Shield", "tabs[1].upgrades[0]", "\"Shield\" is not an upgrade (one of Volley, Power, Nerve, Bounty, Builder, Vault)" },
        { "upgrades.json", u => u["tabs"]![1]!["upgrades"]![0] = "Volley", "tabs[1].upgrades[0]", "\"Volley\" is listed twice" },
        { "upgrades.json", u => u["tabs"]!.AsArray().RemoveAt(1), "tabs", "holds 1 tabs; the panel has two" },
        { "upgrades.json", u => u["gridPrice"] = -5, "gridPrice", "it must be a price of 0 or more" },
        { "tutorial.json", t => t["steps"]![1]!["stepName"] = "FirstKill", "steps[1].stepName", "FirstKill is listed twice" },
        { "tutorial.json", t => t["steps"]![0]!["stepName"] = "None", "steps[0].stepName", "must name a step" },
        { "tutorial.json", t => t["steps"]![0]!["tutorialSubSteps"] = new JsonArray(), "steps[0].tutorialSubSteps", "at least one sub-step" },
        { "tutorial.json", t => t["steps"]![0]!["tutorialSubSteps"]![0]!["dialogueBoxSetup"]!["text"] = "", "steps[0].tutorialSubSteps[0].dialogueBoxSetup.text", "is missing or empty" },
        { "tutorial.json", t => t["steps"]![0]!["tutorialSubSteps"]![1]!["dialogueBoxSetup"]!["concierge"] = "guide_smile", "steps[0].tutorialSubSteps[1].dialogueBoxSetup.concierge", "not one of the game's sprites" },
        { "tutorial.json", t => t["steps"]![0]!["tutorialSubSteps"]![1]!["fingerSetup"]!["fingerDrag"]!["transformTo"] = "tile:36", "steps[0].tutorialSubSteps[1].fingerSetup.fingerDrag.transformTo", "\"tile:36\" is not a tile" },
        { "tutorial.json", t => t["steps"]![0]!["tutorialSubSteps"]![0]!["dialogueBoxSetup"]!["boxSide"] = "Sideways", "steps[0].tutorialSubSteps[0].dialogueBoxSetup.boxSide", "" },
        { "tutorial.json", t => t["timeToWaitBeforeSkip"] = -1, "timeToWaitBeforeSkip", "0 seconds or more" },
        { "perks.json", p => p["prestigePointPrice"] = 0, "prestigePointPrice", "must be a number above 0" },
        { "perks.json", p => p["perksInfos"]![1]!["type"] = "TapBoost", "perksInfos[1].type", "TapBoost is listed twice" },
        { "perks.json", p => p["perksInfos"]![0]!["perksLevels"]![2]!["icon"] = "perk_sword", "perksInfos[0].perksLevels[2].icon", "\"perk_sword\" is not one of the game's sprites" },
        { "perks.json", p => p["perksInfos"]![0]!["perksLevels"]![3]!["price_value"]!["x"] = -1, "perksInfos[0].perksLevels[3].price_value.x", "the price must be a number of 0 or more" },
        { "perks.json", p => p["perksInfos"]![2]!["perksLevels"]!.AsArray().RemoveRange(1, 5), "perksInfos[2].perksLevels", "needs 2 levels at least" },
        { "perks.json", p => p["rows"]![2]!["perk"] = "none", "rows[2].perk", "none is not one of the perks listed in perksInfos" },
        { "perks.json", p => p["rows"]![1]!["branchSide"] = "Up", "rows[1].branchSide", "" },
        { "perks.json", p => p["texts"]!["confirmGain"] = "You gain points.", "texts.confirmGain", "must hold {0}" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileStopsTheStartWithOneLineNamingFileEntryAndProblem(string file, Action<JsonObject> breakIt, string entry, string problem)
    {
        // The edit goes into a copy that is deleted with the using, so the game's own files stay
        // as they are.
        using var folder = TempFolder.CopyOfGameData();
        var path = folder.File(file);
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        breakIt(json);
        // 1e400 cannot be written through the node model; put it in as text.
        File.WriteAllText(path, json.ToJsonString().Replace("\"__big__\"", "1e400"));

        using var host = new HeadlessHost();
        // Registration alone must throw: the scene is neither loaded nor stepped here, so a check
        // put off until an object is built would fail this test.
        var error = Assert.Throws<DataException>(() => VelmoraScene.Register(host.App, new DataLoader(folder.Path)));

        // For the first row the message starts with "data/palette.json: greyColor: ", and the
        // problem text follows.
        Assert.StartsWith($"data/{file}: {entry}: ", error.Message);
        Assert.Contains(problem, error.Error.Problem);
        Assert.DoesNotContain('\n', error.Message);
        // Keeps the text of an inner exception, such as one from the JSON reader, from leaking
        // into the line a designer reads.
        Assert.DoesNotContain("Exception", error.Message);
        // Refused data must leave no scene behind, so every file has to be checked before the
        // scene is added to the build settings.
        Assert.Equal(0, host.App.SceneManager.sceneCountInBuildSettings);
    }

    [Fact]
    public void OfTwoBrokenFilesTheOneListedFirstIsReported()
    {
        using var folder = TempFolder.CopyOfGameData();
        // The last file listed is small and quick to read, the first large: read side by side, the last fails first.
        foreach (var (file, member) in new[] { ("boosts.json", "delayBetweenSpawns"), ("palette.json", "greyColor") })
        {
            var json = JsonNode.Parse(File.ReadAllText(folder.File(file)))!.AsObject();
            json[member] = "broken";
            File.WriteAllText(folder.File(file), json.ToJsonString());
        }

        using var host = new HeadlessHost();
        // Both files are bad, so the error that comes out has to be picked by the catalogue's
        // order and not by which read ends first.
        var error = Assert.Throws<DataException>(() => VelmoraScene.Register(host.App, new DataLoader(folder.Path)));

        Assert.StartsWith("data/palette.json: greyColor: ", error.Message);
    }

    [Fact]
    public void EveryDesignerFileIsListedInTheCatalogueOnce()
    {
        var folder = GameScene.Data.Folder;
        // Paths are taken relative to the data folder with forward slashes, so a file in a
        // subfolder compares as tables/prices.json on Windows as well.
        var onDisk = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        // Both sides are sorted the same way, so the catalogue's own order does not matter here,
        // while a file missing from it, listed twice or absent from the disk makes the sequences
        // differ.
        var listed = GameData.Catalogue.Files.Select(f => f.FileName).Order(StringComparer.Ordinal);

        Assert.Equal(onDisk, listed);
        // A repeated file is refused when the catalogue is built, before anything is read.
        Assert.Throws<ArgumentException>(() => new DataCatalogue([PaletteFile.Instance, AnimationCurvesFile.Instance, PaletteFile.Instance]));
    }

    /// <summary>
    /// The first text ends where the value of greyColor should begin, so the error can name that
    /// member. An array or a blank file has no member to name, and the entry falls back to the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"greyColor\": ", "greyColor")]
    [InlineData("[]", "(whole file)")]
    [InlineData("", "(whole file)")]
    public void AFileThatIsNotTheRecordNamesWhereReadingStopped(string text, string entry)
    {
        using var folder = TempFolder.CopyOfGameData();
        File.WriteAllText(folder.File("palette.json"), text);

        // TryLoad hands the error back beside a false result instead of throwing, so the parts of
        // the error can be compared one by one.
        var ok = PaletteFile.Instance.TryLoad(folder.Path, out _, out var error);

        Assert.False(ok);
        Assert.Equal("data/palette.json", error.File);
        Assert.Equal(entry, error.Entry);
        Assert.DoesNotContain('\n', error.ToString());
    }

    // Texts that once broke a loader (an exception instead of a refusal, or a refusal over many
    // lines), tried on every file of the catalogue.
    public static TheoryData<string, string> HostileTexts()
    {
        string[] texts =
        [
            // A key that holds a line break, before a value that is not JSON.
            "{\"a\\nb\": }",
            // A lone surrogate escape in a key and in a value.
            "{\"\\ud800\": 1, \"kind\": \"\\udc00\"}",
            // A broken literal that the reader quotes with everything after it.
            "{\"x\": tru" + string.Concat(Enumerable.Repeat("\n  \"y\": [1, 2, 3],", 300)),
        ];
        // Pairs every text with every file, so a file added to the catalogue is covered without a
        // change here.
        var data = new TheoryData<string, string>();
        foreach (var file in GameData.Catalogue.Files)
        {
            foreach (var text in texts)
                data.Add(file.FileName, text);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void EveryFileRefusesHostileTextInOneShortLine(string fileName, string text)
    {
        var file = GameData.Catalogue.Find(fileName)!;

        // CheckText takes the text directly, so nothing is written to disk; a null result would
        // mean that the text was accepted.
        var error = file.CheckText(text, GameScene.Data);

        Assert.NotNull(error);
        var line = error.ToString();
        Assert.StartsWith("data/" + fileName + ": ", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // The third text runs to about 5,400 characters over 301 lines, so an error that quoted
        // the rest of it would break this limit as well as the one-line rule.
        Assert.True(line.Length < 600, line);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        using var folder = TempFolder.CopyOfGameData();
        File.Delete(folder.File("animation_curves.json"));

        // Asks for the missing file alone; the entry is "(file)" because there is no content to
        // point into.
        var error = Assert.Throws<DataException>(() => new DataLoader(folder.Path).Get(AnimationCurvesFile.Instance));

        Assert.StartsWith("data/animation_curves.json: (file): the file is missing", error.Message);
    }

    [Fact]
    public void EachFileIsReadOnceAndAReloadBuildsFromTheSameRecords()
    {
        using var folder = TempFolder.CopyOfGameData();
        var data = new DataLoader(folder.Path);
        using var host = new HeadlessHost();
        VelmoraScene.Register(host.App, data);
        VelmoraScene.Load(host.App);
        host.Step();

        // The file is spoiled only after the first load, so if the reload read it again, it would
        // meet text that is not JSON.
        File.WriteAllText(folder.File("palette.json"), "broken since the start");
        host.App.SceneManager.LoadScene(VelmoraScene.Name);
        host.Step();

        // The colour can only have come from the record read before the file was spoiled.
        Assert.Equal(Engine.Color.FromHex("#9BE3FF"), Library.Instance!.lightBlue);
    }

    [Fact]
    public void DataBesideTheExecutableComesFirst()
    {
        using var root = new TempFolder();
        File.WriteAllText(root.File("Velmora.sln"), "");
        Directory.CreateDirectory(root.File("data"));
        // The starting folder lies three levels below the root and has no data folder beside it
        // yet, so the first call has to climb to find one.
        var bin = Directory.CreateDirectory(Path.Combine(root.Path, "src", "App", "bin")).FullName;

        Assert.Equal(root.File("data"), DataPaths.Resolve(bin));

        // Now both folders exist and the nearer one must win. The same call gives a new answer, so
        // Resolve must not hold on to its first result.
        Directory.CreateDirectory(Path.Combine(bin, "data"));
        Assert.Equal(Path.Combine(bin, "data"), DataPaths.Resolve(bin));
    }

    [Fact]
    public void NoDataFolderIsOneClearLine()
    {
        using var root = new TempFolder();
        File.WriteAllText(root.File("Velmora.sln"), "");
        var bin = Directory.CreateDirectory(Path.Combine(root.Path, "bin")).FullName;

        // The root has a solution file but no data folder, and neither has bin, so the climb ends
        // in an error and not in a path that does not exist.
        var error = Assert.Throws<DataException>(() => DataPaths.Resolve(bin));

        Assert.StartsWith("data/: (folder): no data folder beside ", error.Message);
    }
}
