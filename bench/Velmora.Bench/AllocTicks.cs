/*
 * Counts the runtime's sampled allocation events by the type name each one carries. The listener
 * subscribes to the runtime's event source when that is reported to it; ticks arriving between
 * Start and Stop then add to a table that Print ranks.
 */
using System.Diagnostics.Tracing;

namespace Velmora.Bench;

/// <summary>The runtime's allocation ticks (one about every 100 KB) by type name, for finding who allocates.</summary>
internal sealed class AllocTicks : EventListener
{
    private readonly Dictionary<string, int> byType = new();
    private bool on;

    public void Start() => on = true;

    public void Stop() => on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks need Verbose level and the GC keyword, 0x1; a lower level would leave
        // the table empty.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
            return;
        var i = e.PayloadNames.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
        // Events can arrive on whichever thread allocated, so the table is locked here and in
        // Print.
        lock (byType)
            byType[name] = byType.GetValueOrDefault(name) + 1;
    }

    public void Print(int top)
    {
        lock (byType)
        {
            foreach (var (name, n) in byType.OrderByDescending(p => p.Value).Take(top))
                Console.WriteLine($"  {n,5} ticks  {name}");
        }
    }
}
