using Velmora.Engine;

namespace Velmora.Services;

/// <summary>
/// The ad mediation layer, initialised only (the game shows no ads): it takes the SDK key, the
/// install id as the user id (<see cref="InstallId"/>), verbose logging and no ad units. It is
/// initialised once per run; the start line names none of the identifiers.
/// </summary>
public sealed class AdMediationManager : Behaviour
{
    private static readonly AppValue<bool> initialised = new(false);

    public string sdkKey = "";
    public bool verboseLogging = true;

    /// <summary>The user id given to the layer.</summary>
    public string? userId { get; private set; }

    public static bool IsInitialised => initialised.Value;

    protected override void Awake()
    {
        userId = InstallId.Value;
        if (initialised.Value)
            return;
        initialised.Value = true;
        AnalyticsManager.Instance?.ServiceStarted("ad mediation",
        [
            new("userId", "install id"),
            new("verboseLogging", verboseLogging),
            new("adUnits", 0),
        ]);
    }
}
