namespace Velmora.Core;

/// <summary>The game's repeating textures by name (surfaces that scroll); the backend paints each.</summary>
public static class Textures
{
    /// <summary>Ponds and streams: ripples of light on blue.</summary>
    public const string Water = "water";
}
