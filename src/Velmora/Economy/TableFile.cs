using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Data;

namespace Velmora.Economy;

/// <summary>A balance table file as "calculate" walks it: its kind, and its asset read from and written to JSON.</summary>
public interface ITableFile : IDataFile
{
    /// <summary>The name the file's "kind" key must hold ("Price").</summary>
    string Kind { get; }

    /// <summary>The asset in a file's text.</summary>
    /// <exception cref="JsonException">The text does not fit the asset's fields.</exception>
    CurveCalculator Read(string json);

    /// <summary>The asset's stored fields as JSON, in declaration order.</summary>
    JsonObject Write(CurveCalculator asset);

    /// <summary>The problem with the file's "kind" key, or null when it names this table's kind.</summary>
    string? KindProblem(JsonNode? root);
}

/// <summary>
/// A balance table asset under data/tables/: a JSON object whose "kind" names its class and
/// whose other keys are the asset's fields. The game reads the stored tables; it refuses
/// settings no table can be built from, as "calculate" does.
/// </summary>
public sealed class TableFile<T> : DataFile<T>, ITableFile
    where T : CurveCalculator
{
    private readonly Action<T, DataCheck>? validate;

    /// <param name="validate">The kind's own checks of its stored tables, if it has any.</param>
    public TableFile(string fileName, string kind, Action<T, DataCheck>? validate = null)
        : base(fileName)
    {
        Kind = kind;
        this.validate = validate;
    }

    public string Kind { get; }

    public CurveCalculator Read(string json) =>
        JsonSerializer.Deserialize<T>(json, TableJson.Options) ?? throw new JsonException("The file holds null instead of a table asset.");

    public JsonObject Write(CurveCalculator asset) => JsonSerializer.SerializeToNode((T)asset, TableJson.Options)!.AsObject();

    public string? KindProblem(JsonNode? root)
    {
        string? kind;
        try
        {
            kind = root is JsonObject obj && obj["kind"] is JsonValue value && value.TryGetValue(out string? k) ? k : null;
        }
        catch (InvalidOperationException)
        {
            return "kind: " + TableJson.NotText;
        }

        if (kind == null)
            return $"not a table asset: it has no \"kind\" (this table's is \"{Kind}\")";
        return kind == Kind ? null : $"kind: \"{kind}\" is not this table's kind (\"{Kind}\")";
    }

    protected override bool TryRead(string text, out T record, out DataError error)
    {
        if (!TableJson.TryRead(text, DisplayName, out record, out error))
            return false;
        if (KindProblem(JsonNode.Parse(text)) is { } problem)
            return Fail(new DataError(DisplayName, "kind", problem), out record, out error);
        return true;
    }

    protected override void Validate(T record, DataCheck check) => validate?.Invoke(record, check);

    /// <summary>Its balancing settings against the curve library of data/curves.json.</summary>
    protected override DataError? CheckAgainst(T record, DataLoader data)
    {
        record.curveSO = data.Get(CurvesFile.Instance);
        var problems = record.FindProblems();
        return problems.Count == 0 ? null : new DataError(DisplayName, problems[0].Parameter, problems[0].Problem);
    }
}
