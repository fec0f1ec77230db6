using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Data;

namespace Velmora.Economy;

/// <summary>How the curve library and the table assets are read and written: public fields
/// by name, enumerations by name, two-space indentation and "\n" line ends on every machine,
/// so a rebuilt file differs from the stored one only where its tables changed. A key given
/// twice is refused, since it would leave unclear which value the designer meant.</summary>
public static class TableJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Syntax as the reader sees it: no duplicate keys.</summary>
    public static JsonDocumentOptions Strict { get; } = new() { AllowDuplicateProperties = false };

    /// <summary>Reads <typeparamref name="T"/> from a file's text; otherwise the one problem, named as the designer reads it.</summary>
    public static bool TryRead<T>(string text, string displayName, out T record, out DataError error)
        where T : class
    {
        record = null!;
        try
        {
            using var syntax = JsonDocument.Parse(text, Strict);
        }
        catch (JsonException e)
        {
            error = new DataError(displayName, "(whole file)", NotJson(e));
            return false;
        }
        catch (InvalidOperationException)
        {
            // Looking for duplicate keys reads every key's text, which may hold a lone surrogate escape.
            error = new DataError(displayName, "(whole file)", NotText);
            return false;
        }

        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options)!;
        }
        catch (JsonException e)
        {
            error = new DataError(displayName, FieldPath(e), Mismatch(e) + Where(e));
            return false;
        }
        catch (InvalidOperationException)
        {
            error = new DataError(displayName, "(whole file)", NotText);
            return false;
        }

        if (record == null)
        {
            error = new DataError(displayName, "(whole file)", "holds null instead of an object");
            return false;
        }

        error = null!;
        return true;
    }

    /// <summary>The problem of a key or a text that holds a lone surrogate escape ("\ud800").</summary>
    public const string NotText = "not valid JSON: a key or a text holds a lone surrogate escape";

    /// <summary>"not valid JSON: " and the reader's reason, with its line and column.</summary>
    public static string NotJson(JsonException e) => $"not valid JSON: {Reason(e)}{Where(e)}";

    /// <summary>The field a read stopped at ("balancingParameters_Price.divisions"), or "(top level)".</summary>
    public static string FieldPath(JsonException e) =>
        e.Path is null or "$" ? "(top level)" : e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path;

    /// <summary>What the field should have held ("expected a whole number"), else the reader's reason.</summary>
    public static string Mismatch(JsonException e)
    {
        const string marker = "could not be converted to ";
        string message = e.Message;
        int at = message.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
            return Reason(e);
        string type = message[(at + marker.Length)..].Split(' ', 2)[0].TrimEnd('.');
        type = type[(type.LastIndexOf('.') + 1)..];
        string expected = type switch
        {
            "Int32" => "a whole number",
            "Single" => "a number",
            "Boolean" => "true or false",
            "String" => "a text",
            nameof(CurveType) => "one of " + string.Join(", ", Enum.GetNames<CurveType>()),
            nameof(Meta.Missions.MissionType) => "one of " + string.Join(", ", Enum.GetNames<Meta.Missions.MissionType>()),
            _ when type.EndsWith("[]", StringComparison.Ordinal) => "a list",
            _ => "a " + type,
        };
        return $"expected {expected}";
    }

    /// <summary>" (line L, column C)", counted from 1, or nothing when the reader gave no position.</summary>
    public static string Where(JsonException e) =>
        e.LineNumber is long line
            ? e.BytePositionInLine is long column ? $" (line {line + 1}, column {column + 1})" : $" (line {line + 1})"
            : "";

    // The reader's own words without the position it appends (given separately, from 1).
    private static string Reason(JsonException e)
    {
        string message = e.Message;
        foreach (string tail in new[] { " LineNumber:", " Path:" })
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut >= 0)
                message = message[..cut];
        }
        return message.TrimEnd();
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
