namespace Velmora.Engine.Json;

/// <summary>A record that cannot be written or a text that cannot be read as the record. The
/// message is one line that starts with the JSON path of the value at fault ("$.missions[2].progress").</summary>
public sealed class JsonRecordException : Exception
{
    private const int MaxPath = 120, MaxProblem = 300;

    /// <summary>The longest message: the path and the problem are each cut where they quote long
    /// stretches of the text (a key, a broken literal and all that follows it).</summary>
    public const int MaxMessage = MaxPath + MaxProblem + 4;

    public JsonRecordException(string path, string problem)
        : base($"{OneLine(path, MaxPath)}: {OneLine(problem, MaxProblem)}")
    {
        Path = path;
        Problem = problem;
    }

    /// <summary>Where the problem is, as a JSON path ("$" is the whole value).</summary>
    public string Path { get; }

    /// <summary>What is wrong there, without the path.</summary>
    public string Problem { get; }

    /// <summary>A key or a value quoted from the text stays on the one line, however many lines it spans.</summary>
    private static string OneLine(string text, int max)
    {
        text = text.ReplaceLineEndings("\\n");
        return text.Length <= max ? text : text[..max] + "…";
    }
}
