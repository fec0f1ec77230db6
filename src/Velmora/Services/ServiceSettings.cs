using Velmora.Data;

namespace Velmora.Services;

/// <summary>
/// data/services.json: the account identifiers the outside services are started with. They are
/// configuration, kept in this file only: nothing logs, shows or stores them elsewhere, and a
/// message about one names the entry, never its value.
/// </summary>
public sealed class ServiceSettings
{
    /// <summary>The attribution service's app token: 12 lower-case letters and digits.</summary>
    public string attributionAppToken = "";

    /// <summary>The social service's app id: 16 decimal digits.</summary>
    public string socialAppId = "";

    /// <summary>The ad mediation service's SDK key: 86 letters, digits and underscores.</summary>
    public string adMediationSdkKey = "";
}

public sealed class ServicesFile : DataFile<ServiceSettings>
{
    public static readonly ServicesFile Instance = new();

    private ServicesFile()
        : base("services.json")
    {
    }

    protected override void Validate(ServiceSettings record, DataCheck check)
    {
        Form(check, record.attributionAppToken, nameof(record.attributionAppToken), 12, IsLowerAlphanumeric, "lower-case letters and digits");
        Form(check, record.socialAppId, nameof(record.socialAppId), 16, char.IsAsciiDigit, "decimal digits");
        Form(check, record.adMediationSdkKey, nameof(record.adMediationSdkKey), 86, IsKeyCharacter, "letters, digits and underscores");
    }

    private static bool IsLowerAlphanumeric(char c) => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c);

    private static bool IsKeyCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    /// <summary>The value's length and characters; the message gives the form, never the value.</summary>
    private static void Form(DataCheck check, string? value, string entry, int length, Func<char, bool> allowed, string characters)
    {
        var form = $"{length} {characters}";
        if (string.IsNullOrEmpty(value))
        {
            check.Fail(entry, $"is missing; it must be {form}");
            return;
        }

        if (value.Length != length)
        {
            check.Fail(entry, $"has {value.Length} characters; it must be {form}");
            return;
        }

        if (!value.All(allowed))
            check.Fail(entry, $"holds a character that is not allowed; it must be {form}");
    }
}
