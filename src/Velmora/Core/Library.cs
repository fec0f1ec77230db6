/*
 * Carries the game's palette from its JSON record to the typed values that game code reads.
 * PaletteFile ties the file name to the PaletteData record and checks each field, while the record
 * itself keeps colours as hex text. Library.Apply then parses that text into Color values, copies
 * the sprite names and builds the curve from its keys. A new colour therefore needs a field in
 * both classes, a line in Apply and a check in Validate.
 */
using Velmora.Data;
using Velmora.Engine;

namespace Velmora.Core;

/// <summary>The shared palette of colours, sprites and the pop-in curve, filled from data/palette.json.</summary>
public sealed class Library : Singleton<Library>
{
    /// <summary>
    /// Until Apply runs, the colours hold Color's default value, the button names are empty and the
    /// curve is the one built without keys.
    /// </summary>
    public Color greyColor;
    public Color greenColor;
    public Color redColor;
    public Color lightYellow;

    /// <summary>Sprite-sheet names of the grid upgrade button, affordable or not.</summary>
    public string greenButton = "";
    public string greyButton = "";

    public AnimationCurve itemBounce = new();
    public Color lightBlue;
    public Color mediumBlue;
    public Color darkBlue;
    public Color enemyFadeColor;

    /// <summary>Copies the authored values of the palette file.</summary>
    public void Apply(PaletteData palette)
    {
        greyColor = Color.FromHex(palette.greyColor);
        greenColor = Color.FromHex(palette.greenColor);
        redColor = Color.FromHex(palette.redColor);
        lightYellow = Color.FromHex(palette.lightYellow);
        greenButton = palette.greenButton;
        greyButton = palette.greyButton;
        // Replaces the curve instead of editing it, so code that kept the earlier one goes on
        // using the earlier keys.
        itemBounce = new AnimationCurve(palette.itemBounce);
        lightBlue = Color.FromHex(palette.lightBlue);
        mediumBlue = Color.FromHex(palette.mediumBlue);
        darkBlue = Color.FromHex(palette.darkBlue);
        enemyFadeColor = Color.FromHex(palette.enemyFadeColor);
    }
}

/// <summary>data/palette.json: colours as "#RRGGBB" (or "#RRGGBBAA"), sprites by sheet name, the pop-in curve's keys.</summary>
public sealed class PaletteData
{
    public string greyColor = "";
    public string greenColor = "";
    public string redColor = "";
    public string lightYellow = "";
    public string greenButton = "";
    public string greyButton = "";
    public Keyframe[] itemBounce = [];
    public string lightBlue = "";
    public string mediumBlue = "";
    public string darkBlue = "";
    public string enemyFadeColor = "";
}

public sealed class PaletteFile : DataFile<PaletteData>
{
    /// <summary>
    /// The private constructor makes this the only instance; it serves as the key for asking a
    /// DataLoader for the palette.
    /// </summary>
    public static readonly PaletteFile Instance = new();

    private PaletteFile()
        : base("palette.json")
    {
    }

    protected override void Validate(PaletteData record, DataCheck check)
    {
        // Passing nameof ties the reported entry to the field, so renaming a field renames its
        // entry too.
        check.Colour(record.greyColor, nameof(record.greyColor));
        check.Colour(record.greenColor, nameof(record.greenColor));
        check.Colour(record.redColor, nameof(record.redColor));
        check.Colour(record.lightYellow, nameof(record.lightYellow));
        check.NotEmpty(record.greenButton, nameof(record.greenButton));
        check.NotEmpty(record.greyButton, nameof(record.greyButton));
        check.CurveKeys(record.itemBounce, nameof(record.itemBounce));
        check.Colour(record.lightBlue, nameof(record.lightBlue));
        check.Colour(record.mediumBlue, nameof(record.mediumBlue));
        check.Colour(record.darkBlue, nameof(record.darkBlue));
        check.Colour(record.enemyFadeColor, nameof(record.enemyFadeColor));
    }
}
