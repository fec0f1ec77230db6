namespace Velmora.Core;

/// <summary>
/// The game's sprites by name, each at a stable index: rich text writes <c>&lt;sprite=N&gt;</c>
/// with these numbers, the backend paints and draws the sheet in this order, and images,
/// sprite renderers and data files name sprites by these names. A new sprite goes at the end,
/// so no number already written changes.
/// <list type="table">
/// <item><term>0</term><description>diamond</description></item>
/// <item><term>1</term><description>coin (money: "&lt;sprite=1&gt;")</description></item>
/// <item><term>2</term><description>star</description></item>
/// <item><term>3</term><description>heart</description></item>
/// <item><term>4</term><description>check</description></item>
/// <item><term>5</term><description>cross</description></item>
/// <item><term>6</term><description>warning</description></item>
/// <item><term>7</term><description>padlock</description></item>
/// <item><term>8 to 11</term><description>arrow_up, arrow_down, arrow_left, arrow_right</description></item>
/// <item><term>12</term><description>finger</description></item>
/// <item><term>13</term><description>gear</description></item>
/// <item><term>14</term><description>play</description></item>
/// <item><term>15</term><description>circle</description></item>
/// <item><term>16, 17</term><description>rounded_panel, rounded_outline (nine-sliced panels)</description></item>
/// <item><term>18</term><description>dot</description></item>
/// <item><term>19, 20</term><description>sound_on, sound_off (the sound switch)</description></item>
/// <item><term>21, 22</term><description>vibration_on, vibration_off (the vibration switch)</description></item>
/// <item><term>23, 24</term><description>button_green, button_grey (the grid button, nine-sliced)</description></item>
/// <item><term>25</term><description>upgrades (the button that opens the upgrade panel)</description></item>
/// <item><term>26</term><description>fewer_shapes (what the grid button sells)</description></item>
/// <item><term>27 to 41</term><description>the upgrade emblems, three frames each (levels 0–4, 5–9, 10 and up):
/// upgrade_volley_1 to _3, upgrade_power_1 to _3, upgrade_nerve_1 to _3, upgrade_bounty_1 to _3, upgrade_builder_1 to _3</description></item>
/// <item><term>42 to 44</term><description>guide_wave, guide_present, guide_point (the tutorial guide's portraits)</description></item>
/// <item><term>45</term><description>hand_point (the tutorial's pointing hand)</description></item>
/// <item><term>46</term><description>ring (the tutorial's highlighter)</description></item>
/// <item><term>47</term><description>speech_tail (the point of a speech box, pointing up)</description></item>
/// <item><term>48</term><description>highlight_frame (the highlighter around a button, nine-sliced)</description></item>
/// <item><term>49</term><description>missions (the button that opens the mission popup)</description></item>
/// <item><term>50 to 52</term><description>mission_hunter, mission_builder, mission_banker (the missions' icons)</description></item>
/// <item><term>53 to 61</term><description>the perk emblems, three frames each (bronze, silver, gold):
/// perk_tapboost_1 to _3, perk_gains_1 to _3, perk_ascension_1 to _3</description></item>
/// <item><term>62</term><description>prestige_point (the prestige point, as prices and balances show it)</description></item>
/// <item><term>63 to 65</term><description>clock (the boost timer), glow (a soft round light, white to tint), sparkle (a four-pointed twinkle, white to tint)</description></item>
/// <item><term>66 to 68</term><description>upgrade_vault_1 to _3 (the vault's emblem)</description></item>
/// </list>
/// </summary>
public static class Sprites
{
    public const string Diamond = "diamond";
    public const string Coin = "coin";
    public const string Star = "star";
    public const string Heart = "heart";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string Warning = "warning";
    public const string Padlock = "padlock";
    public const string ArrowUp = "arrow_up";
    public const string ArrowDown = "arrow_down";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string Finger = "finger";
    public const string Gear = "gear";
    public const string Play = "play";
    public const string Circle = "circle";
    public const string RoundedPanel = "rounded_panel";
    public const string RoundedOutline = "rounded_outline";
    public const string Dot = "dot";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string VibrationOn = "vibration_on";
    public const string VibrationOff = "vibration_off";
    public const string ButtonGreen = "button_green";
    public const string ButtonGrey = "button_grey";
    public const string Upgrades = "upgrades";
    public const string FewerShapes = "fewer_shapes";
    public const string GuideWave = "guide_wave";
    public const string GuidePresent = "guide_present";
    public const string GuidePoint = "guide_point";
    public const string HandPoint = "hand_point";
    public const string Ring = "ring";
    public const string SpeechTail = "speech_tail";
    public const string HighlightFrame = "highlight_frame";
    public const string Missions = "missions";
    public const string PrestigePoint = "prestige_point";
    public const string Clock = "clock";
    public const string Glow = "glow";
    public const string Sparkle = "sparkle";

    /// <summary>The coin inline in a text, as every money amount shows it.</summary>
    public const string CoinTag = "<sprite=1>";

    /// <summary>Every sprite, at its index.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        Diamond, Coin, Star, Heart, Check, Cross, Warning, Padlock,
        ArrowUp, ArrowDown, ArrowLeft, ArrowRight, Finger, Gear, Play, Circle,
        RoundedPanel, RoundedOutline, Dot, SoundOn, SoundOff, VibrationOn, VibrationOff,
        ButtonGreen, ButtonGrey, Upgrades, FewerShapes,
        .. UpgradeEmblems("volley"), .. UpgradeEmblems("power"), .. UpgradeEmblems("nerve"), .. UpgradeEmblems("bounty"), .. UpgradeEmblems("builder"),
        GuideWave, GuidePresent, GuidePoint, HandPoint, Ring, SpeechTail, HighlightFrame,
        Missions, "mission_hunter", "mission_builder", "mission_banker",
        .. PerkEmblems("tapboost"), .. PerkEmblems("gains"), .. PerkEmblems("ascension"), PrestigePoint,
        Clock, Glow, Sparkle, .. UpgradeEmblems("vault"),
    ];

    /// <summary>Frames of an upgrade's emblem: one per band of 5 levels.</summary>
    public const int EmblemFrames = 3;

    /// <summary>The emblem of <paramref name="upgrade"/> in frame <paramref name="frame"/> (from 1): "upgrade_volley_2".</summary>
    public static string UpgradeEmblem(string upgrade, int frame) =>
        "upgrade_" + upgrade + "_" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The emblem of perk <paramref name="perk"/> in frame <paramref name="frame"/> (from 1): "perk_gains_2".</summary>
    public static string PerkEmblem(string perk, int frame) =>
        "perk_" + perk + "_" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] UpgradeEmblems(string upgrade) => Frames(frame => UpgradeEmblem(upgrade, frame));

    private static string[] PerkEmblems(string perk) => Frames(frame => PerkEmblem(perk, frame));

    private static string[] Frames(Func<int, string> name)
    {
        var names = new string[EmblemFrames];
        for (var i = 0; i < names.Length; i++)
            names[i] = name(i + 1);
        return names;
    }

    /// <summary>The index of <paramref name="name"/>, or −1 when the game has no such sprite.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < Names.Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }

    /// <summary>The rich-text tag that draws <paramref name="name"/> inline ("&lt;sprite=1&gt;" for the coin).</summary>
    /// <exception cref="ArgumentException">The game has no such sprite.</exception>
    public static string Tag(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
            throw new ArgumentException($"\"{name}\" is not one of the game's sprites.", nameof(name));
        return "<sprite=" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ">";
    }
}
