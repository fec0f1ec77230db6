using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Economy;

/// <summary>
/// The designers' "calculate" command: rebuilds the stored tables of table assets from their
/// balancing parameters and the curve library (curves.json in the data folder), and writes
/// each file back only when its tables changed. A table asset is a JSON object whose "kind"
/// names one of <see cref="TableKinds"/>; the rest of the file is the asset's fields.
/// </summary>
public static class CalculateCommand
{
    /// <summary>Every asset was rebuilt or already up to date.</summary>
    public const int Done = 0;

    /// <summary>An asset could not be written; its file is as it was.</summary>
    public const int WriteFailed = 1;

    /// <summary>Some input was refused (settings no table can be built from, a file that is not
    /// valid JSON, a file that is missing or not a table asset); those files are untouched.</summary>
    public const int Refused = 2;

    public const string LibraryFileName = "curves.json";

    // A key given twice would leave it unclear which value the designer meant.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>Rebuilds the given table asset files, or with none every table asset under
    /// <paramref name="dataDir"/>. Prints one line per asset to <paramref name="output"/>
    /// and one line per problem to <paramref name="error"/>; returns <see cref="Done"/>,
    /// <see cref="WriteFailed"/> or <see cref="Refused"/>. Assets other than the refused
    /// ones are still rebuilt.</summary>
    public static int Run(IReadOnlyList<string> files, string dataDir, TextWriter output, TextWriter error) =>
        Run(files, dataDir, output, error, TableKinds.CreateDefault());

    public static int Run(IReadOnlyList<string> files, string dataDir, TextWriter output, TextWriter error, TableKinds kinds)
    {
        if (!Directory.Exists(dataDir))
        {
            error.WriteLine($"{dataDir}: no such data folder");
            return Refused;
        }

        var library = LoadLibrary(dataDir, error);
        if (library == null)
            return Refused;

        int exit = Done;
        var candidates = files.Count == 0 ? FindAll(dataDir) : files.Select(f => new Candidate(Resolve(f, dataDir), f, true)).ToList();
        int assets = 0;
        foreach (var candidate in candidates)
        {
            var result = Process(candidate, library, kinds, output, error);
            if (result != null)
            {
                assets++;
                exit = Math.Max(exit, result.Value);
            }
        }

        if (files.Count == 0 && assets == 0)
            output.WriteLine($"{DataName(dataDir)}: no table assets found");
        return exit;
    }

    // Null when the candidate turned out not to be a table asset (only skipped when scanning).
    private static int? Process(Candidate candidate, CurveSO library, TableKinds kinds, TextWriter output, TextWriter error)
    {
        string name = candidate.Display;
        if (!File.Exists(candidate.Path))
        {
            error.WriteLine($"{name}: no such file");
            return Refused;
        }

        string text;
        JsonNode? root;
        try
        {
            text = File.ReadAllText(candidate.Path);
            root = JsonNode.Parse(text, documentOptions: Strict);
        }
        catch (JsonException e)
        {
            error.WriteLine($"{name}: not valid JSON: {Reason(e)}{Where(e)}");
            return Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{name}: could not be read: {e.Message}");
            return Refused;
        }

        string? kind = root is JsonObject obj && obj["kind"] is JsonValue value && value.TryGetValue(out string? k) ? k : null;
        if (kind == null || !kinds.Knows(kind))
        {
            if (!candidate.Explicit)
                return null;
            error.WriteLine(kind == null
                ? $"{name}: not a table asset: it has no \"kind\" (one of {string.Join(", ", kinds.Names)})"
                : $"{name}: kind: \"{kind}\" is not a table asset kind (one of {string.Join(", ", kinds.Names)})");
            return Refused;
        }

        CurveCalculator asset;
        try
        {
            asset = kinds.Read(kind, text);
        }
        catch (JsonException e)
        {
            error.WriteLine($"{name}: {FieldPath(e)}: {Mismatch(e)}{Where(e)}");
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

        var before = kinds.Write(kind, asset);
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
        var after = kinds.Write(kind, asset);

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
                WriteAtomically(candidate.Path, rebuilt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{name}: could not be written, left as it was: {e.Message}");
            return WriteFailed;
        }

        output.WriteLine($"{name}: {string.Join(", ", changes)}");
        return Done;
    }

    private static CurveSO? LoadLibrary(string dataDir, TextWriter error)
    {
        string path = Path.Combine(dataDir, LibraryFileName);
        string name = DataName(dataDir) + "/" + LibraryFileName;
        if (!File.Exists(path))
        {
            error.WriteLine($"{name}: the curve library is missing");
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
            using var syntax = JsonDocument.Parse(text, Strict);
        }
        catch (JsonException e)
        {
            error.WriteLine($"{name}: not valid JSON: {Reason(e)}{Where(e)}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{name}: could not be read: {e.Message}");
            return null;
        }

        try
        {
            var library = JsonSerializer.Deserialize<CurveSO>(text, TableJson.Options);
            if (library?.curvesArray == null)
            {
                error.WriteLine($"{name}: curvesArray: the curve library lists no curves");
                return null;
            }
            return library;
        }
        catch (JsonException e)
        {
            error.WriteLine($"{name}: {FieldPath(e)}: {Mismatch(e)}{Where(e)}");
            return null;
        }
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

    private static List<Candidate> FindAll(string dataDir)
    {
        string name = DataName(dataDir);
        return Directory.EnumerateFiles(dataDir, "*.json", SearchOption.AllDirectories)
            .Select(path => (path, relative: Path.GetRelativePath(dataDir, path).Replace('\\', '/')))
            .OrderBy(f => f.relative, StringComparer.Ordinal)
            .Select(f => new Candidate(f.path, name + "/" + f.relative, false))
            .ToList();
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

    private static string DataName(string dataDir) =>
        Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir)));

    private static string FieldPath(JsonException e) =>
        e.Path is null or "$" ? "(top level)" : e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path;

    // The reader's own words without the position it appends (given separately, from 1).
    private static string Reason(JsonException e)
    {
        string message = e.Message;
        foreach (string tail in new[] { " LineNumber:", " Path:" })
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut >= 0)
                message = message[..cut];
        }
        return message.TrimEnd();
    }

    private static string Mismatch(JsonException e)
    {
        const string marker = "could not be converted to ";
        string message = e.Message;
        int at = message.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
            return Reason(e);
        string type = message[(at + marker.Length)..].Split(' ', 2)[0].TrimEnd('.');
        type = type[(type.LastIndexOf('.') + 1)..];
        string expected = type switch
        {
            "Int32" => "a whole number",
            "Single" => "a number",
            "Boolean" => "true or false",
            "String" => "a text",
            nameof(CurveType) => "one of " + string.Join(", ", Enum.GetNames<CurveType>()),
            _ when type.EndsWith("[]", StringComparison.Ordinal) => "a list",
            _ => "a " + type,
        };
        return $"expected {expected}";
    }

    private static string Where(JsonException e) =>
        e.LineNumber is long line
            ? e.BytePositionInLine is long column ? $" (line {line + 1}, column {column + 1})" : $" (line {line + 1})"
            : "";

    private sealed record Candidate(string Path, string Display, bool Explicit);
}
