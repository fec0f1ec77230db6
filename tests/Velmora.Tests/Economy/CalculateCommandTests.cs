/*
 * Runs CalculateCommand on throwaway data folders and checks its exit code, its output and error
 * lines, and the files it leaves. Two tests use a copy of the repository's data with the game's
 * catalogue; the others write a one-curve library and small price tables, and pass a catalogue
 * made by Tables. Run captures both writers as lists of lines. Most tests take a Snapshot before
 * the command and compare it afterwards, since a refused or up-to-date table must stay exactly as
 * it was.
 */
using System.Text.Json.Nodes;
using Velmora.Data;
using Velmora.Economy;

namespace Velmora.Tests.Economy;

public class CalculateCommandTests
{
    /// <summary>
    /// The only curve is the straight line from 0, 0 to 1, 1, so a table's entries before rounding
    /// are evenly spaced between minValue and maxValue. It is Linear, so a table asking for another
    /// type has no curve here.
    /// </summary>
    private const string LineOnlyLibrary = """
        {
          "curvesArray": [
            { "curveName": "line", "curveType": "Linear",
              "curve": { "keys": [ { "time": 0, "value": 0, "inTangent": 1, "outTangent": 1 },
                                   { "time": 1, "value": 1, "inTangent": 1, "outTangent": 1 } ] } }
          ]
        }
        """;

    // A price asset with stale tables (only the first float entry is already right) and a key
    // of the designer's own that a rebuild must keep.
    private static string PriceAsset(string divisions = "8", string roundFactor = "5", string curveType = "\"Linear\"") => $$"""
        {
          "kind": "Price",
          "note": "kept as written",
          "balancingParameters_Price": {
            "minValue": 10.0,
            "maxValue": 100,
            "divisions": {{divisions}},
            "roundFactor": {{roundFactor}},
            "roundToInt": true,
            "curveType": {{curveType}}
          },
          "floatArray_Value": [ 10, 20 ],
          "intArray_Value": []
        }
        """;

    /// <summary>
    /// Exit is compared with CalculateCommand.Done or Refused, and the two arrays hold trimmed
    /// lines without blank ones.
    /// </summary>
    private sealed record Result(int Exit, string[] Output, string[] Errors);

    /// <summary>The game's catalogue.</summary>
    private static Result Run(string dataDir, params string[] files) => Run(GameData.Catalogue, dataDir, files);

    /// <summary>
    /// With no files named, the command works through the catalogue's tables and reports them as
    /// data/ paths. Named files are reported by the path they were given.
    /// </summary>
    private static Result Run(DataCatalogue catalogue, string dataDir, params string[] files)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = CalculateCommand.Run(files, dataDir, output, error, catalogue);
        return new Result(exit, Lines(output), Lines(error));
    }

    /// <summary>A catalogue of the curve library and these price tables.</summary>
    private static DataCatalogue Tables(params string[] priceTables) =>
        new([CurvesFile.Instance, .. priceTables.Select(t => new TableFile<PriceSO>(t, "Price"))]);

    /// <summary>
    /// Lists only tables/price.json, so another table in a test's folder counts as unlisted.
    /// </summary>
    private static readonly DataCatalogue OnePrice = Tables("tables/price.json");

    /// <summary>
    /// Trimming also drops the carriage return that WriteLine adds on Windows, so expected lines
    /// are the same on each platform.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Returns the folder undisposed; the caller owns it and holds it in a using.
    /// </summary>
    private static TempData LineLibraryWith(string assetText)
    {
        var data = new TempData();
        data.Write("curves.json", LineOnlyLibrary);
        data.Write("tables/price.json", assetText);
        return data;
    }

    /// <summary>
    /// Fails when balancing parameters in the shipped data were edited without running the command
    /// again, as the stored arrays no longer match what the parameters give.
    /// </summary>
    [Fact]
    public void ShippedTablesMatchTheirParameters()
    {
        using var data = TempData.CopyOfRepoData();
        var result = Run(data.Dir);

        Assert.Equal(CalculateCommand.Done, result.Exit);
        Assert.Empty(result.Errors);
        // Assert.All passes on an empty list, so this line makes sure that tables were really
        // visited.
        Assert.Contains("data/tables/prices.json: unchanged", result.Output);
        Assert.All(result.Output, line => Assert.EndsWith(": unchanged", line));
    }

    [Fact]
    public void ASecondRunChangesNothing()
    {
        using var data = TempData.CopyOfRepoData();
        // Stale tables, so the first run has something to rebuild.
        var prices = JsonNode.Parse(File.ReadAllText(data.PathOf("tables/prices.json")))!;
        // Only the parameter changes; the stored arrays keep their old length and so become stale.
        // This needs a shipped table whose divisions are not already 5.
        prices["balancingParameters_Price"]!["divisions"] = 5;
        File.WriteAllText(data.PathOf("tables/prices.json"), prices.ToJsonString());

        var first = Run(data.Dir);
        Assert.Equal(CalculateCommand.Done, first.Exit);
        Assert.Contains(first.Output, l => l.StartsWith("data/tables/prices.json: floatArray_Value ", StringComparison.Ordinal));
        // Taken after the rebuild, because the claim is that the command's own result is stable,
        // not that the first run writes nothing.
        var afterFirst = data.Snapshot();

        var second = Run(data.Dir);
        Assert.Equal(CalculateCommand.Done, second.Exit);
        Assert.Empty(second.Errors);
        Assert.All(second.Output, line => Assert.EndsWith(": unchanged", line));
        Assert.Equal(afterFirst, data.Snapshot());
    }

    [Fact]
    public void RebuildReplacesOnlyTheTablesAndSaysWhatChanged()
    {
        using var data = LineLibraryWith(PriceAsset());
        var result = Run(OnePrice, data.Dir);

        Assert.Equal(CalculateCommand.Done, result.Exit);
        // The float table was 10, 20 and becomes 10, 25, 35 and so on: entry 0 matches, entry 1
        // differs and six are new, which makes 7. The integer table was empty, so its 8 entries
        // all count as changed.
        Assert.Equal(
            ["data/tables/price.json: floatArray_Value 7 entries changed (was 2, now 8), intArray_Value 8 entries changed (was 0, now 8)"],
            result.Output);

        string text = File.ReadAllText(data.PathOf("tables/price.json"));
        var asset = JsonNode.Parse(text)!;
        Assert.Equal("Price", (string?)asset["kind"]);
        Assert.Equal("kept as written", (string?)asset["note"]);
        // Checked on the raw text, because a parsed 10.0 equals 10 and would not show that the
        // number had been rewritten.
        Assert.Contains("\"minValue\": 10.0", text);
        // Entry i is 10 + 90 × i / 7, cut to a whole number and raised to a multiple of 5. Entry 1
        // is 22.86, then 22, then 25; entry 2 is 35.71, then 35, which already fits.
        Assert.Equal(new[] { 10, 25, 35, 50, 65, 75, 90, 100 }, asset["intArray_Value"]!.AsArray().Select(n => (int)n!));
        // The asset has roundToInt set, and its float table holds the same rounded numbers rather
        // than hundredths such as 22.86.
        Assert.Equal(new[] { 10f, 25f, 35f, 50f, 65f, 75f, 90f, 100f }, asset["floatArray_Value"]!.AsArray().Select(n => (float)n!));
        Assert.EndsWith("}\n", text);
        // The folder must hold nothing else, so a rebuild may not leave a temporary or backup file
        // behind.
        Assert.Equal(["price.json"], Directory.GetFiles(data.PathOf("tables")).Select(Path.GetFileName));
    }

    [Fact]
    public void AnUpToDateFileIsNotRewrittenWhateverItsLayout()
    {
        // The blends 1, 1.5 and 2 all round up to 5, so the stored arrays are right although
        // roundFactor is left out. The 5.0 beside plain 5s and the single-line layout show that
        // values are compared, not text.
        const string compact = "{\"kind\":\"Price\",\"balancingParameters_Price\":{\"minValue\":1,\"maxValue\":2,\"divisions\":3}," +
            "\"floatArray_Value\":[5.0,5,5],\"intArray_Value\":[5,5,5]}";
        using var data = LineLibraryWith(compact);
        var before = data.Snapshot();

        var result = Run(OnePrice, data.Dir);

        Assert.Equal(["data/tables/price.json: unchanged"], result.Output);
        Assert.Equal(before, data.Snapshot());
    }

    [Fact]
    public void AChangeOfOneEntryIsCountedAsOne()
    {
        using var data = LineLibraryWith(PriceAsset());
        Run(OnePrice, data.Dir);
        var asset = JsonNode.Parse(File.ReadAllText(data.PathOf("tables/price.json")))!;
        // Entry 3 was rebuilt as 50, so 49 makes just that one wrong. The length stays 8, which is
        // why the expected message has no "was" and "now" part.
        asset["intArray_Value"]![3] = 49;
        File.WriteAllText(data.PathOf("tables/price.json"), asset.ToJsonString());

        var result = Run(OnePrice, data.Dir, data.PathOf("tables/price.json"));
        Assert.Equal([data.PathOf("tables/price.json") + ": intArray_Value 1 entry changed"], result.Output);
    }

    /// <summary>
    /// Each row holds the asset, the parameter to be blamed and a text the message must contain.
    /// Log3 is a known type without a curve in this library, while Cubic is no known type, so its
    /// message must list real ones such as Exponential2.
    /// </summary>
    public static TheoryData<string, string, string> RefusedSettings => new()
    {
        { PriceAsset(curveType: "\"Log3\""), "balancingParameters_Price.curveType", "Log3" },
        { PriceAsset(divisions: "1"), "balancingParameters_Price.divisions", "1" },
        { PriceAsset(divisions: "-3"), "balancingParameters_Price.divisions", "-3" },
        { PriceAsset(roundFactor: "0"), "balancingParameters_Price.roundFactor", "0" },
        { PriceAsset(divisions: "\"eight\""), "balancingParameters_Price.divisions", "whole number" },
        { PriceAsset(curveType: "\"Cubic\""), "balancingParameters_Price.curveType", "Exponential2" },
    };

    [Theory]
    [MemberData(nameof(RefusedSettings))]
    public void RefusedSettingLeavesTheFileAsItWas(string assetText, string parameter, string mentioned)
    {
        using var data = LineLibraryWith(assetText);
        var before = data.Snapshot();

        var result = Run(OnePrice, data.Dir);

        Assert.Equal(CalculateCommand.Refused, result.Exit);
        Assert.Empty(result.Output);
        string line = Assert.Single(result.Errors);
        Assert.StartsWith($"data/tables/price.json: {parameter}: ", line);
        // Cuts the line just after the parameter's name, so the expected text has to appear in the
        // explanation and cannot be matched by the path or the name.
        Assert.Contains(mentioned, line[line.IndexOf(parameter, StringComparison.Ordinal)..][parameter.Length..]);
        Assert.Equal(before, data.Snapshot());
    }

    /// <summary>
    /// The texts are an object cut short, one with a brace too many, one with a repeated key and an
    /// empty file. The repeated key matters because many JSON readers accept it and keep one of the
    /// values.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"Price\", ")]
    [InlineData("{ \"kind\": \"Price\" } }")]
    [InlineData("{ \"kind\": \"Price\", \"intArray_Value\": [], \"intArray_Value\": [1] }")]
    [InlineData("")]
    public void FileThatIsNotValidJsonIsRefusedInOneLine(string text)
    {
        using var data = LineLibraryWith(text);
        var before = data.Snapshot();

        var result = Run(OnePrice, data.Dir);

        Assert.Equal(CalculateCommand.Refused, result.Exit);
        // A parser message spread over several lines would fail here, as each line counts as an
        // entry.
        string line = Assert.Single(result.Errors);
        Assert.StartsWith("data/tables/price.json: not valid JSON", line);
        Assert.Equal(before, data.Snapshot());
    }

    [Fact]
    public void OtherAssetsAreStillRebuiltWhenOneIsRefused()
    {
        using var data = LineLibraryWith(PriceAsset(divisions: "1"));
        data.Write("tables/good.json", PriceAsset());

        var result = Run(Tables("tables/price.json", "tables/good.json"), data.Dir);

        // One refused table decides the exit code even though another was rebuilt, so Refused does
        // not mean that nothing was written.
        Assert.Equal(CalculateCommand.Refused, result.Exit);
        Assert.Single(result.Errors);
        Assert.Single(result.Output, l => l.StartsWith("data/tables/good.json: floatArray_Value 7 entries changed", StringComparison.Ordinal));
    }

    [Fact]
    public void FilesTheCatalogueDoesNotListAreLeftAlone()
    {
        using var data = LineLibraryWith(PriceAsset());
        data.Write("levels/level1.json", "{ \"shape\": 3 }");
        // This table is as stale as the listed one, so a command that searched the folder would
        // change it and be caught.
        data.Write("tables/unlisted.json", PriceAsset());
        data.Write("notes.txt", "not json at all");
        var before = data.Snapshot();

        var result = Run(OnePrice, data.Dir);

        Assert.Equal(CalculateCommand.Done, result.Exit);
        Assert.Empty(result.Errors);
        Assert.StartsWith("data/tables/price.json: ", Assert.Single(result.Output));
        var after = data.Snapshot();
        // Whole snapshots cannot be compared here, because the listed price table is stale and is
        // meant to change.
        Assert.All(["levels/level1.json", "tables/unlisted.json", "notes.txt"], f => Assert.Equal(before[f], after[f]));
    }

    [Theory]
    [InlineData("tables/price.json", "{ \"shape\": 3 }", "no \"kind\"")]
    [InlineData("tables/price.json", "{ \"kind\": \"Square\" }", "kind: \"Square\" is not this table's kind (\"Price\")")]
    [InlineData("tables/unlisted.json", "{ \"kind\": \"Price\" }", "not a table of the data catalogue (its tables: data/tables/price.json)")]
    [InlineData("missing.json", null, "no such file")]
    public void NamedFileThatIsNotATableOfTheCatalogueIsRefused(string relative, string? text, string problem)
    {
        using var data = LineLibraryWith(PriceAsset());
        // A null text writes nothing, which leaves the named file absent for the "no such file"
        // row. The first two rows overwrite the listed table instead.
        if (text != null)
            data.Write(relative, text);
        var before = data.Snapshot();

        var result = Run(OnePrice, data.Dir, data.PathOf(relative));

        Assert.Equal(CalculateCommand.Refused, result.Exit);
        string line = Assert.Single(result.Errors);
        Assert.StartsWith(data.PathOf(relative) + ": ", line);
        Assert.Contains(problem, line);
        Assert.Equal(before, data.Snapshot());
    }

    [Fact]
    public void AListedTableThatIsMissingIsRefusedAndTheOthersAreStillRebuilt()
    {
        using var data = LineLibraryWith(PriceAsset());

        // The missing table comes first, so the second is rebuilt only if the command carries on
        // after a refusal.
        var result = Run(Tables("tables/gone.json", "tables/price.json"), data.Dir);

        Assert.Equal(CalculateCommand.Refused, result.Exit);
        Assert.Equal(["data/tables/gone.json: no such file"], result.Errors);
        Assert.StartsWith("data/tables/price.json: floatArray_Value ", Assert.Single(result.Output));
    }

    /// <summary>
    /// The rows cover a missing library, broken JSON, an unknown curve type and an empty curve
    /// list. Tables depend on the library, so there is one error for it and none for the stale
    /// price table.
    /// </summary>
    [Theory]
    [InlineData(null, "the file is missing")]
    [InlineData("{ \"curvesArray\": [ ", "not valid JSON")]
    [InlineData("{ \"curvesArray\": [ { \"curveType\": \"Wavy\" } ] }", "curvesArray[0].curveType")]
    [InlineData("{ \"curvesArray\": [] }", "curvesArray: the curve library lists no curves")]
    public void BrokenLibraryStopsBeforeAnythingIsWritten(string? library, string problem)
    {
        using var data = new TempData();
        data.Write("tables/price.json", PriceAsset());
        if (library != null)
            data.Write("curves.json", library);
        var before = data.Snapshot();

        var result = Run(OnePrice, data.Dir);

        Assert.Equal(CalculateCommand.Refused, result.Exit);
        string line = Assert.Single(result.Errors);
        Assert.StartsWith("data/curves.json: ", line);
        Assert.Contains(problem, line);
        Assert.Empty(result.Output);
        Assert.Equal(before, data.Snapshot());
    }
}
