using Velmora.Engine;

namespace Velmora.Services;

/// <summary>
/// The social layer: initialised when it starts with the app id, no client token, cookie,
/// logging and status on, markup parsing off, frictionless requests on and the locale "en_US";
/// once initialised, a manager made later (a scene reload) reports the app as activated.
/// </summary>
public sealed class SocialSdkManager : Behaviour
{
    private static readonly AppValue<bool> initialised = new(false);

    public string appId = "";
    public string locale = "en_US";
    public bool cookie = true;
    public bool logging = true;
    public bool status = true;
    public bool xfbml;
    public bool frictionlessRequests = true;

    public static bool IsInitialised => initialised.Value;

    protected override void Awake()
    {
        if (initialised.Value)
            Log.Info("Social service: the app is active again.");
    }

    protected override void Start()
    {
        if (initialised.Value)
            return;
        initialised.Value = true;
        AnalyticsManager.Instance?.ServiceStarted("social",
        [
            new("locale", locale),
            new("cookie", cookie),
            new("logging", logging),
            new("status", status),
            new("xfbml", xfbml),
            new("frictionlessRequests", frictionlessRequests),
        ]);
    }
}
