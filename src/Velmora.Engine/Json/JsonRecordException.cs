namespace Velmora.Engine.Json;

/// <summary>A record that cannot be written or a text that cannot be read as the record. The
/// message is one line that starts with the JSON path of the value at fault ("$.missions[2].progress").</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string path, string problem)
        : base($"{path}: {problem}")
    {
        Path = path;
        Problem = problem;
    }

    /// <summary>Where the problem is, as a JSON path ("$" is the whole value).</summary>
    public string Path { get; }

    /// <summary>What is wrong there, without the path.</summary>
    public string Problem { get; }
}
