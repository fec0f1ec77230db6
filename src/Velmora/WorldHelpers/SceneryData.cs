using System.Globalization;
using Velmora.Data;

namespace Velmora.WorldHelpers;

/// <summary>data/scenery.json: the world's small motions — what flies across the view and when, how fast things turn and water flows.</summary>
public sealed class SceneryData
{
    public FlyersData flyers = new();

    /// <summary>The windmill's sails, in the turning component's speed (1 is 100 degrees a second).</summary>
    public float windmillSpeed = 0.45f;

    /// <summary>Repeats of the water's texture a second, along and across the flow.</summary>
    public float waterSpeedX = 0.18f;
    public float waterSpeedY = 0.05f;

    /// <summary>The temple's marker: its size at the home view's zoom and its least size.</summary>
    public float markerMaxSize = 1f;
    public float markerMinSize = 0.6f;

    /// <summary>The zoom (as an orthographic size) at which the marker shows its largest size: the home view's.</summary>
    public float markerMaxOrthoSize = 10.3f;

    /// <summary>A ripple rings out on the pool every this many seconds, and is gone after its lifetime.</summary>
    public float rippleInterval = 2.2f;
    public float rippleLifetime = 1.6f;
}

public sealed class FlyersData
{
    /// <summary>Seconds before the first flyer, and between one and the next (drawn between the two).</summary>
    public float firstDelay = 5f;
    public float minInterval = 12f;
    public float maxInterval = 24f;

    public FlyerKind[] kinds = [];
}

public sealed class FlyerKind
{
    /// <summary>The look: "Birds" (a small flock) or "Gull" (one bird).</summary>
    public string template = "Birds";

    public float camDistance = 12f;
    public float speed = 1.5f;
    public Flyer.Trajectory[] trajectories = [];
}

public sealed class SceneryFile : DataFile<SceneryData>
{
    public static readonly SceneryFile Instance = new();

    /// <summary>The flyer looks the scene can build.</summary>
    public static readonly string[] Templates = ["Birds", "Gull"];

    private SceneryFile()
        : base("scenery.json")
    {
    }

    protected override void Validate(SceneryData record, DataCheck check)
    {
        var f = record.flyers ?? new FlyersData();
        check.AtLeast(f.firstDelay, 0f, "flyers.firstDelay");
        if (check.Require(f.minInterval > 0f, "flyers.minInterval", "must be more than 0 seconds"))
            check.Require(f.maxInterval >= f.minInterval, "flyers.maxInterval", string.Create(CultureInfo.InvariantCulture, $"is {f.maxInterval}, less than minInterval ({f.minInterval})"));
        var kinds = f.kinds ?? [];
        for (var k = 0; k < kinds.Length; k++)
        {
            var kind = kinds[k];
            var entry = $"flyers.kinds[{k}]";
            check.Require(Templates.Contains(kind.template), entry + ".template", $"\"{kind.template}\" is not a flyer; expected one of {string.Join(", ", Templates)}");
            check.Require(kind.speed > 0f, entry + ".speed", "must be more than 0");
            check.Require(kind.camDistance > 0.5f, entry + ".camDistance", "must be more than 0.5 units (in front of the camera)");
            var paths = kind.trajectories ?? [];
            check.Require(paths.Length > 0, entry + ".trajectories", "is empty; a flyer needs at least one");
            for (var t = 0; t < paths.Length; t++)
            {
                var points = paths[t]?.viewportPoints ?? [];
                var at = $"{entry}.trajectories[{t}].viewportPoints";
                if (!check.Require(points.Length >= 2, at, $"has {points.Length} points; a trajectory needs at least two"))
                    continue;
                for (var p = 0; p < points.Length; p++)
                    check.Require(float.IsFinite(points[p].X) && float.IsFinite(points[p].Y), $"{at}[{p}]", "holds a number that is not finite");
            }
        }

        check.AtLeast(record.windmillSpeed, 0f, nameof(record.windmillSpeed));
        check.Require(float.IsFinite(record.waterSpeedX) && float.IsFinite(record.waterSpeedY), nameof(record.waterSpeedX), "the water's speeds must be finite");
        check.Require(record.markerMinSize > 0f && record.markerMinSize <= record.markerMaxSize, nameof(record.markerMinSize), "must be more than 0 and at most markerMaxSize");
        check.Require(record.markerMaxOrthoSize > 0f, nameof(record.markerMaxOrthoSize), "must be more than 0");
        check.Require(record.rippleInterval > 0f, nameof(record.rippleInterval), "must be more than 0 seconds");
        check.AtLeast(record.rippleLifetime, 0f, nameof(record.rippleLifetime));
    }
}
