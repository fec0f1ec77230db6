namespace Velmora.Data;

/// <summary>What is wrong with a designer data file: the file, the entry in it and the problem.</summary>
public sealed record DataError(string File, string Entry, string Problem)
{
    /// <summary>The longest entry or problem shown; past it the text from the file is cut.</summary>
    public const int MaxShown = 240;

    /// <summary>The one line a designer reads: "data/palette.json: redColor: ...". A key or a
    /// value quoted from the file is shown on that line too, however many lines it spans.</summary>
    public override string ToString() => $"{File}: {OneLine(Entry)}: {OneLine(Problem)}";

    private static string OneLine(string text)
    {
        text = text.ReplaceLineEndings("\\n");
        return text.Length <= MaxShown ? text : text[..MaxShown] + "…";
    }
}

/// <summary>A designer data file that stops the start; the message is the one line of its <see cref="DataError"/>.</summary>
public sealed class DataException : Exception
{
    /// <summary>The executable's exit code when a data file stops the start.</summary>
    public const int ExitCode = 3;

    public DataException(DataError error)
        : base(error.ToString())
    {
        Error = error;
    }

    public DataError Error { get; }
}
