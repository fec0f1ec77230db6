namespace Velmora.Data;

/// <summary>What is wrong with a designer data file: the file, the entry in it and the problem.</summary>
public sealed record DataError(string File, string Entry, string Problem)
{
    /// <summary>The one line a designer reads: "data/palette.json: redColor: ...".</summary>
    public override string ToString() => $"{File}: {Entry}: {Problem}";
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
