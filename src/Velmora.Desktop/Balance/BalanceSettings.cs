namespace Velmora.Desktop.Balance;

/// <summary>What the balance command was asked for: how long each seed plays, which seeds, how many at once, and where the report goes.</summary>
public sealed record BalanceSettings
{
    public const double DefaultSeconds = 10800;
    public const int DefaultSeeds = 5;

    public double Seconds { get; init; } = DefaultSeconds;
    public int Seeds { get; init; } = DefaultSeeds;
    public int FirstSeed { get; init; } = 1;
    public int Jobs { get; init; } = 1;
    public string OutDir { get; init; } = "";

    public IEnumerable<int> SeedList => Enumerable.Range(FirstSeed, Seeds);
}
