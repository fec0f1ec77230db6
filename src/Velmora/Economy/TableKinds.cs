using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Economy;

/// <summary>
/// The table asset kinds that "calculate" knows: a table asset file names its kind in its
/// "kind" key, and the kind gives the <see cref="CurveCalculator"/> class the file is read
/// into. Each table asset class adds itself to <see cref="CreateDefault"/>.
/// </summary>
public sealed class TableKinds
{
    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);

    /// <summary>Every kind of the game.</summary>
    public static TableKinds CreateDefault()
    {
        var kinds = new TableKinds();
        kinds.Add<PriceSO>("Price");
        return kinds;
    }

    /// <summary>The kind names, in the order they were added.</summary>
    public IEnumerable<string> Names => kinds.Keys;

    /// <summary>Files whose "kind" is <paramref name="name"/> are read into a new <typeparamref name="T"/>.</summary>
    public void Add<T>(string name)
        where T : CurveCalculator
    {
        kinds.Add(name, new Kind(
            json => JsonSerializer.Deserialize<T>(json, TableJson.Options),
            asset => JsonSerializer.SerializeToNode((T)asset, TableJson.Options)!.AsObject()));
    }

    public bool Knows(string name) => kinds.ContainsKey(name);

    /// <summary>Reads a table asset of kind <paramref name="name"/> from its file's text.</summary>
    /// <exception cref="JsonException">The text does not fit the kind's fields.</exception>
    public CurveCalculator Read(string name, string json) =>
        kinds[name].Read(json) ?? throw new JsonException("The file holds null instead of a table asset.");

    /// <summary>The asset's stored fields as JSON, in declaration order.</summary>
    public JsonObject Write(string name, CurveCalculator asset) => kinds[name].Write(asset);

    private sealed record Kind(Func<string, CurveCalculator?> Read, Func<CurveCalculator, JsonObject> Write);
}
