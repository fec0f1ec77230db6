using Velmora.Engine;

namespace Velmora.Hud.Widgets;

/// <summary>
/// The interface's one look, in the canvas's reference pixels (1080 × 1920): white bold text
/// with a dark outline, dark translucent rounded panels with a lighter border, gold coins and
/// cyan diamonds, green for go and grey for "not enough".
/// </summary>
public static class UiStyle
{
    // Type sizes.
    public const float TitleSize = 96f;
    public const float NumberSize = 64f;
    public const float LabelSize = 44f;
    public const float SmallSize = 32f;

    /// <summary>Outline of bold text, reference pixels.</summary>
    public const float TextOutline = 4f;

    /// <summary>Space kept between the screen's edge and what sits along it.</summary>
    public const float Margin = 28f;

    public static readonly Color PanelColor = Color.FromHex("#141A2BCC");
    public static readonly Color PanelBorderColor = Color.FromHex("#FFFFFF38");

    /// <summary>A popup's panel: the same dark, a little less see-through, so what it holds reads over the game.</summary>
    public static readonly Color PopupPanelColor = Color.FromHex("#141A2BF0");

    /// <summary>A panel inside a panel (a title bar, a list row): a shade lighter.</summary>
    public static readonly Color InsetColor = Color.FromHex("#2A3450E6");

    public static readonly Color TextOutlineColor = Color.FromHex("#1E2433D9");

    /// <summary>Dark text on light things (a speech box, a light button).</summary>
    public static readonly Color DarkTextColor = Color.FromHex("#1E2433");

    public static readonly Color CoinColor = Color.FromHex("#FFC83D");
    public static readonly Color DiamondColor = Color.FromHex("#5CE1E6");

    /// <summary>Buttons that go ahead (play, buy).</summary>
    public static readonly Color GreenColor = Color.FromHex("#3DCB6C");

    /// <summary>A button whose price cannot be paid yet.</summary>
    public static readonly Color GreyColor = Color.FromHex("#7E8794");

    /// <summary>A switch that is off, a track that is empty.</summary>
    public static readonly Color OffColor = Color.FromHex("#3A4358");

    public static readonly Color BadgeColor = Color.FromHex("#F0444A");
    public static readonly Color TimerColor = Color.FromHex("#FF6B5B");

    /// <summary>The part of a value line after its arrow.</summary>
    public static readonly Color NextValueColor = Color.FromHex("#A5DCFF");

    /// <summary>A perk's "+ N%".</summary>
    public static readonly Color BonusColor = Color.FromHex("#A0CC35");

    /// <summary>What popups dim the game with (its alpha comes from each popup).</summary>
    public static readonly Color DimColor = Color.FromHex("#0B1020");

    /// <summary>The opacity popups dim the game to, 0 to 255.</summary>
    public const float PopupDim = 170f;

    /// <summary>The sprites the kit draws with.</summary>
    public static class Sprites
    {
        public const string Panel = "rounded_panel";
        public const string Border = "rounded_outline";
        public const string Circle = "circle";
        public const string Close = "cross";
        public const string Dot = "dot";
    }
}
