namespace Velmora.Engine;

/// <summary>
/// A wall clock that reads only what it is told: hand <see cref="Read"/> to
/// <see cref="ApplicationOptions.UtcClock"/> and move it between runs to stand for time spent
/// away, or set it back to stand for a clock the player turned back.
/// </summary>
public sealed class ManualWallClock
{
    public ManualWallClock(DateTime startUtc) => UtcNow = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    public DateTime UtcNow { get; private set; }

    /// <summary>The clock's reading, as the application asks for it.</summary>
    public DateTime Read() => UtcNow;

    /// <summary>Moves the clock by <paramref name="seconds"/>; a negative number turns it back.</summary>
    public void Advance(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}
