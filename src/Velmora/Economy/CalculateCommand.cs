using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Data;

namespace Velmora.Economy;

/// <summary>
/// The designers' "calculate" command: rebuilds the stored tables of the balance table assets
/// that the data catalogue lists (<see cref="GameData.Catalogue"/>) from their balancing
/// parameters and the curve library (data/curves.json), and writes each file back only when its
/// tables changed. A table asset is a JSON object whose "kind" names its class; the rest of the
/// file is the asset's fields.
/// </summary>
public static class CalculateCommand
{
    /// <summary>Every asset was rebuilt or already up to date.</summary>
    public const int Done = 0;

    /// <summary>An asset could not be written; its file is as it was.</summary>
    public const int WriteFailed = 1;

    /// <summary>Some input was refused (settings no table can be built from, a file that is not
    /// valid JSON, a file that is missing or not a table of the catalogue); those files are untouched.</summary>
    public const int Refused = 2;

    /// <summary>Rebuilds the given table asset files, or with none every table of the game's
    /// catalogue, under <paramref name="dataDir"/>. Prints one line per asset to
    /// <paramref name="output"/> and one line per problem to <paramref name="error"/>; returns
    /// <see cref="Done"/>, <see cref="WriteFailed"/> or <see cref="Refused"/>. Assets other than
    /// the refused ones are still rebuilt.</summary>
    public static int Run(IReadOnlyList<string> files, string dataDir, TextWriter output, TextWriter error) =>
        Run(files, dataDir, output, error, GameData.Catalogue);

    public static int Run(IReadOnlyList<string> files, string dataDir, TextWriter output, TextWriter error, DataCatalogue catalogue)
    {
        if (!Directory.Exists(dataDir))
        {
            error.WriteLine($"{dataDir}: no such data folder");
            return Refused;
        }

        if (!CurvesFile.Instance.TryLoad(dataDir, out var library, out var libraryError))
        {
            error.WriteLine(libraryError.ToString());
            return Refused;
        }

        var tables = catalogue.Files.OfType<ITableFile>().ToList();
        if (files.Count == 0 && tables.Count == 0)
        {
            output.WriteLine("the data catalogue lists no table assets");
            return Done;
        }

        int exit = Done;
        foreach (var (path, display, table) in files.Count == 0 ? Listed(tables, dataDir) : Named(files, dataDir, tables))
        {
            var result = table == null ? Refuse(path, display, tables, error) : Process(path, display, table, library, output, error);
            exit = Math.Max(exit, result);
        }

        return exit;
    }

    private static IEnumerable<(string Path, string Display, ITableFile? Table)> Listed(List<ITableFile> tables, string dataDir) =>
        tables.Select(t => (Path.Combine(dataDir, t.FileName), t.DisplayName, (ITableFile?)t));

    // A file named on the command line is the catalogue's table with the same place under the data folder.
    private static IEnumerable<(string Path, string Display, ITableFile? Table)> Named(IReadOnlyList<string> files, string dataDir, List<ITableFile> tables)
    {
        var root = Path.GetFullPath(dataDir);
        foreach (var file in files)
        {
            var path = Resolve(file, dataDir);
            var relative = Path.GetRelativePath(root, Path.GetFullPath(path)).Replace('\\', '/');
            yield return (path, file, tables.Find(t => t.FileName == relative));
        }
    }

    private static int Refuse(string path, string name, List<ITableFile> tables, TextWriter error)
    {
        error.WriteLine(File.Exists(path)
            ? $"{name}: not a table of the data catalogue (its tables: {string.Join(", ", tables.Select(t => t.DisplayName))})"
            : $"{name}: no such file");
        return Refused;
    }

    private static int Process(string path, string name, ITableFile table, CurveSO library, TextWriter output, TextWriter error)
    {
        if (!File.Exists(path))
        {
            error.WriteLine($"{name}: no such file");
            return Refused;
        }

        string text;
        JsonNode? root;
        try
        {
            text = File.ReadAllText(path);
            root = JsonNode.Parse(text, documentOptions: TableJson.Strict);
        }
        catch (JsonException e)
        {
            error.WriteLine($"{name}: {TableJson.NotJson(e)}");
            return Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{name}: could not be read: {e.Message}");
            return Refused;
        }

        if (table.KindProblem(root) is { } kindProblem)
        {
            error.WriteLine($"{name}: {kindProblem}");
            return Refused;
        }

        CurveCalculator asset;
        try
        {
            asset = table.Read(text);
        }
        catch (JsonException e)
        {
            error.WriteLine($"{name}: {TableJson.FieldPath(e)}: {TableJson.Mismatch(e)}{TableJson.Where(e)}");
            return Refused;
        }

        asset.curveSO = library;
        var problems = asset.FindProblems();
        if (problems.Count > 0)
        {
            foreach (var problem in problems)
                error.WriteLine($"{name}: {problem.Parameter}: {problem.Problem}");
            return Refused;
        }

        var before = table.Write(asset);
        try
        {
            asset.Calculate();
        }
        catch (ArgumentException e)
        {
            // A kind's own checks that the shared ones do not cover.
            error.WriteLine($"{name}: {e.Message}");
            return Refused;
        }
        var after = table.Write(asset);

        var changes = Describe(before, after);
        if (changes.Count == 0)
        {
            output.WriteLine($"{name}: unchanged");
            return Done;
        }

        // Only the rebuilt fields are replaced: "kind", the parameters as written and any key
        // a designer added stay as they are.
        var stored = (JsonObject)root!;
        foreach (var (field, node) in after)
        {
            if (!JsonNode.DeepEquals(before[field], node))
                stored[field] = node?.DeepClone();
        }
        string rebuilt = stored.ToJsonString(TableJson.Options) + "\n";

        try
        {
            if (rebuilt != text)
                WriteAtomically(path, rebuilt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{name}: could not be written, left as it was: {e.Message}");
            return WriteFailed;
        }

        output.WriteLine($"{name}: {string.Join(", ", changes)}");
        return Done;
    }

    // What changed between the asset's fields before and after the build, one phrase per field.
    private static List<string> Describe(JsonObject before, JsonObject after)
    {
        var changes = new List<string>();
        foreach (var (field, node) in after)
        {
            var old = before[field];
            if (JsonNode.DeepEquals(old, node))
                continue;
            if (node is JsonArray now)
            {
                var was = old as JsonArray;
                int wasCount = was?.Count ?? 0;
                int changed = 0;
                for (int i = 0; i < Math.Max(wasCount, now.Count); i++)
                {
                    if (i >= wasCount || i >= now.Count || !JsonNode.DeepEquals(was![i], now[i]))
                        changed++;
                }
                string phrase = $"{field} {changed} {(changed == 1 ? "entry" : "entries")} changed";
                if (wasCount != now.Count)
                    phrase += $" (was {wasCount}, now {now.Count})";
                changes.Add(phrase);
            }
            else
            {
                changes.Add($"{field} changed");
            }
        }
        return changes;
    }

    private static void WriteAtomically(string path, string text)
    {
        string full = Path.GetFullPath(path);
        string temp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + ".calculate.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The temp file is hidden and rewritten by the next run; the asset is intact.
            }
            throw;
        }
    }

    // A file named on the command line: as given (from the current folder), else from the
    // folder that holds the data folder (so "data/tables/x.json" works from anywhere), else
    // from the data folder itself.
    private static string Resolve(string file, string dataDir)
    {
        if (Path.IsPathRooted(file) || File.Exists(file))
            return file;
        string full = Path.GetFullPath(dataDir);
        string? parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(full));
        if (parent != null && File.Exists(Path.Combine(parent, file)))
            return Path.Combine(parent, file);
        if (File.Exists(Path.Combine(full, file)))
            return Path.Combine(full, file);
        return file;
    }
}
