namespace Velmora.Engine.Audio;

/// <summary>
/// A sound, known by name: the desktop backend synthesises each name into samples once and
/// plays them; headless runs only record the names. <see cref="length"/> is the sound's length
/// in seconds at pitch 1, which <see cref="AudioSource.isPlaying"/> relies on.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), $"Clip \"{name}\": the length is a finite number of seconds, at least 0.");
        this.name = name;
        this.length = length;
    }

    public string name { get; }

    public float length { get; }

    /// <summary>A clip of one of the game's sounds (<see cref="SoundNames"/>) with its usual length;
    /// other names get a quarter of a second.</summary>
    public static AudioClip Named(string name) => new(name, SoundNames.LengthOf(name));

    public override string ToString() => $"{name} ({length:0.###} s)";
}

/// <summary>
/// The names of the game's sounds and what the backend makes of each. All are short and soft,
/// synthesised in code.
/// </summary>
public static class SoundNames
{
    /// <summary>A bright tick: a piece is linked into the chain.</summary>
    public const string Select = "select";

    /// <summary>An airy sweep: a volley of projectiles leaves the board.</summary>
    public const string Whoosh = "whoosh";

    /// <summary>A low, short knock: a projectile or a hammer hits.</summary>
    public const string Thud = "thud";

    /// <summary>A two-note chime: coins are earned.</summary>
    public const string Cash = "cash";

    /// <summary>A rising arpeggio: something is upgraded or bought.</summary>
    public const string Upgrade = "upgrade";

    /// <summary>A low buzz: a move or a purchase is refused.</summary>
    public const string Wrong = "wrong";

    /// <summary>A short triumphant phrase: a level is cleared.</summary>
    public const string Fanfare = "fanfare";

    /// <summary>A soft click: a button of the interface is pressed.</summary>
    public const string Click = "click";

    /// <summary>A round pop: a piece or a popup appears.</summary>
    public const string Pop = "pop";

    /// <summary>Three soft rising plucks: a new board grows in.</summary>
    public const string Plant = "plant";

    /// <summary>A falling pop with a puff of air: an enemy is defeated.</summary>
    public const string Death = "death";

    /// <summary>A dry woody crack: a wheel of the boss's cart breaks.</summary>
    public const string Crack = "crack";

    /// <summary>A slow falling phrase in a minor key: a level is lost.</summary>
    public const string Fail = "fail";

    public static IReadOnlyList<string> All { get; } = [Select, Whoosh, Thud, Cash, Upgrade, Wrong, Fanfare, Click, Pop, Plant, Death, Crack, Fail];

    /// <summary>Seconds each sound lasts at pitch 1; the backend's synthesis keeps to these.</summary>
    public static float LengthOf(string name) => name switch
    {
        Select => 0.08f,
        Whoosh => 0.35f,
        Thud => 0.15f,
        Cash => 0.4f,
        Upgrade => 0.6f,
        Wrong => 0.3f,
        Fanfare => 1.6f,
        Click => 0.05f,
        Pop => 0.12f,
        Plant => 0.45f,
        Death => 0.32f,
        Crack => 0.28f,
        Fail => 1.3f,
        _ => 0.25f,
    };
}
