using System.Globalization;
using Velmora.Data;

namespace Velmora.Cameras;

/// <summary>data/camera.json: how the camera answers the player's drags, pinches and wheel.</summary>
public sealed class CameraInputData
{
    /// <summary>Pan speed factor; at 60 frames a second a drag of the home view keeps the ground near the pointer.</summary>
    public float speed = 1.1f;

    /// <summary>How fast the glide after a release dies down, per second.</summary>
    public float disaccelSpeed = 6f;

    public float camMaxAccel = 5f;

    public float minPixelsToAccel = 20f;

    /// <summary>Degrees of field of view per pixel of pinch, and per click of the wheel.</summary>
    public float zoomSpeed = 0.1f;
    public float wheelZoomSpeed = 3f;

    /// <summary>The rectangle the camera rig's x and z stay in.</summary>
    public float minX = -8f;
    public float maxX = 8f;
    public float minZ = -16f;
    public float maxZ = -4f;

    public float minFOV = 30f;
    public float maxFOV = 60f;
}

public sealed class CameraInputFile : DataFile<CameraInputData>
{
    public static readonly CameraInputFile Instance = new();

    private CameraInputFile()
        : base("camera.json")
    {
    }

    protected override void Validate(CameraInputData record, DataCheck check)
    {
        check.AtLeast(record.speed, 0f, nameof(record.speed));
        check.AtLeast(record.disaccelSpeed, 0f, nameof(record.disaccelSpeed));
        check.AtLeast(record.camMaxAccel, 0f, nameof(record.camMaxAccel));
        check.AtLeast(record.minPixelsToAccel, 0f, nameof(record.minPixelsToAccel));
        check.AtLeast(record.zoomSpeed, 0f, nameof(record.zoomSpeed));
        check.AtLeast(record.wheelZoomSpeed, 0f, nameof(record.wheelZoomSpeed));
        Range(check, record.minX, record.maxX, nameof(record.minX), nameof(record.maxX));
        Range(check, record.minZ, record.maxZ, nameof(record.minZ), nameof(record.maxZ));
        check.AtLeast(record.minFOV, 1f, nameof(record.minFOV));
        check.Require(record.maxFOV < 179f, nameof(record.maxFOV), string.Create(CultureInfo.InvariantCulture, $"is {record.maxFOV}; a field of view must stay under 179 degrees"));
        Range(check, record.minFOV, record.maxFOV, nameof(record.minFOV), nameof(record.maxFOV));
    }

    private static void Range(DataCheck check, float min, float max, string minName, string maxName) =>
        check.Require(min <= max, minName, string.Create(CultureInfo.InvariantCulture, $"is {min}, more than {maxName} ({max})"));
}
