using Velmora.Engine;

namespace Velmora.Services;

/// <summary>
/// The attribution layer: started once with the app token, the production environment, log
/// suppression allowed, the informational log level and sending in the background. On the
/// desktop there is nothing to attribute to; starting it writes its start line.
/// </summary>
public sealed class AttributionSdk : Behaviour
{
    public string appToken = "";
    public string environment = "production";
    public bool allowSuppressLogLevel = true;
    public string logLevel = "info";
    public bool sendInBackground = true;

    public bool IsStarted { get; private set; }

    public void StartSdk()
    {
        if (IsStarted)
            return;
        IsStarted = true;
        AnalyticsManager.Instance?.ServiceStarted("attribution",
        [
            new("environment", environment),
            new("allowSuppressLogLevel", allowSuppressLogLevel),
            new("logLevel", logLevel),
            new("sendInBackground", sendInBackground),
        ]);
    }
}
