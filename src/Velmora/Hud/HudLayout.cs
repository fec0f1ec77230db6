namespace Velmora.Hud;

/// <summary>Where the HUD sits, in the canvas's reference pixels (1080 × 1920, portrait).</summary>
public static class HudLayout
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Distance from the top of the screen to the bottom of the top bar and the progress bar under it:
    /// world texts stay below this line, so the HUD never hides them.</summary>
    public const float TopBarBottom = 230f;
}
