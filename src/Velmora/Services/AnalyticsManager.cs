using System.Globalization;
using System.Text;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Services;

/// <summary>
/// The analytics layer: custom and progression events, written as lines of the
/// <see cref="EventLog"/> while the player lets events be logged (the analytics setting; off,
/// nothing is written). The first manager of a run survives scene loads and starts the
/// attribution layer once; a manager made by a later load of the scene removes itself. The
/// kill counter is sent from the spawner's kill notification.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    private static readonly AppValue<AnalyticsManager?> first = new(null);

    /// <summary>The settings the services start with, from data/services.json.</summary>
    public ServiceSettings? serviceSettings;

    /// <summary>Where events go; made at creation for the application's data folder when not given.</summary>
    public EventLog? eventLog;

    private bool duplicate;

    /// <summary>The manager of this run (the first one made), or null.</summary>
    public static AnalyticsManager? Surviving => first.Value is { IsAlive: true } held ? held : null;

    /// <summary>True while event logging is switched on in the settings.</summary>
    public static bool LoggingOn => Settings.Current.analytics;

    protected override void Awake()
    {
        if (Surviving is { } earlier && !ReferenceEquals(earlier, this))
        {
            duplicate = true;
            GameObject.Destroy(gameObject);
            return;
        }

        first.Value = this;
        GameObject.DontDestroyOnLoad(gameObject);
        eventLog ??= new EventLog(Application.RequireCurrent().Options.DataFolder);
        Listen(EnemySpawn.EnemyKilled, OnEnemyKilled);
    }

    protected override void Start()
    {
        if (duplicate || serviceSettings is null)
            return;
        // The attribution layer rides on an object of its own under this one, so it survives with it.
        var attribution = new GameObject("Attribution", transform).AddComponent<AttributionSdk>(a => a.appToken = serviceSettings.attributionAppToken);
        attribution.StartSdk();
    }

    /// <summary>A custom event with a name and a number.</summary>
    public void FireDesignAnalyticsEvent(string eventName, float value) =>
        Write("custom", null, [new EventField("name", eventName)], PlainNumber(value));

    /// <summary>A custom event whose text is "key=value;" for every pair, in the map's order; <paramref name="value"/> is not sent.</summary>
    public void FireDesignAnalyticsEvent(string eventName, IEnumerable<KeyValuePair<string, object?>> eventParameters, int value) =>
        Write("custom", null, [new EventField("name", eventName), new EventField("text", ParameterText(eventParameters))], null);

    /// <summary>
    /// A progression event: <paramref name="eventType"/> gives its status, and its environment,
    /// stage and value fields get <paramref name="eventName"/>, <paramref name="environment"/> and
    /// <paramref name="stage"/>; <paramref name="value"/> is not sent. A type outside the four sends nothing.
    /// </summary>
    public void FireProgressionAnalyticsEvent(AnalyticType eventType, string eventName, string environment, string stage, int value)
    {
        var status = eventType switch
        {
            AnalyticType.Start or AnalyticType.Retry => "started",
            AnalyticType.Complete => "completed",
            AnalyticType.Fail => "failed",
            _ => null,
        };
        if (status is null)
            return;
        Write("progression", status, [new EventField("environment", eventName), new EventField("stage", environment), new EventField("value", stage)], null);
    }

    /// <summary>A service's one start line: which service, and its options (never its identifiers).</summary>
    public void ServiceStarted(string service, IReadOnlyList<EventField> options)
    {
        Log.Info($"Service started: {service}.");
        var fields = new List<EventField>(options.Count + 1) { new("service", service) };
        fields.AddRange(options);
        Write("service", "started", fields, null);
    }

    /// <summary>"{0}={1};" for every pair, in enumeration order, each in its plain text form.</summary>
    public static string ParameterText(IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in parameters)
            text.Append(CultureInfo.InvariantCulture, $"{key}={value};");
        return text.ToString();
    }

    private void Write(string kind, string? status, IReadOnlyList<EventField> fields, double? value)
    {
        if (!LoggingOn || duplicate)
            return;
        eventLog?.Write(Time.utcNow, kind, status, fields, value);
    }

    private void OnEnemyKilled(EnemyKill kill)
    {
        if (DataManager.Instance?.Player_Data is { } record)
            FireDesignAnalyticsEvent("TotalEnemiesKilled", record.totalEnemiesKilled);
    }

    /// <summary>The number as its float reads (10, 0.1), not the double it widens to.</summary>
    private static double PlainNumber(float value) =>
        double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Application.Current != null && ReferenceEquals(first.Value, this))
            first.Value = null;
    }
}
