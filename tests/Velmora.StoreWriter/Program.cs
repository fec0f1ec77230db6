using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Persistence;

// Usage: Velmora.StoreWriter <data folder> [generations]
// Each generation sets "generation" and every payload entry to values that carry its number,
// saves, then prints the number: a printed number has landed on disk.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Velmora.StoreWriter <data folder> [generations]");
    return 2;
}

var limit = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
Log.Current.Sink = entry => Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
var store = PreferenceStore.Open(args[0]);
var generation = store.GetInt(StoreWriterKeys.Generation);
var padding = new string('x', 200);
for (var i = 0; i < limit; i++)
{
    generation++;
    store.SetInt(StoreWriterKeys.Generation, generation);
    for (var k = 0; k < StoreWriterKeys.PayloadCount; k++)
        store.SetString(StoreWriterKeys.Payload(k), StoreWriterKeys.PayloadValue(generation, k, padding));
    if (!store.Save())
        return 1;
    Console.WriteLine(generation.ToString(CultureInfo.InvariantCulture));
}

return 0;

/// <summary>The keys and values the writer stores, shared with the test that checks them.</summary>
internal static class StoreWriterKeys
{
    public const string Generation = "generation";
    public const int PayloadCount = 64;

    public static string Payload(int k) => string.Create(CultureInfo.InvariantCulture, $"payload{k:00}");

    public static string PayloadValue(int generation, int k, string padding) =>
        string.Create(CultureInfo.InvariantCulture, $"{generation}:{k}:{padding}");
}
