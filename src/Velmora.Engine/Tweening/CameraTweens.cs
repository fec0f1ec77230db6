using Velmora.Engine.Cameras;

namespace Velmora.Engine.Tweening;

/// <summary>Camera zoom tweens; each targets the camera.</summary>
public static class CameraTweens
{
    /// <summary>Tweens the vertical field of view, in degrees.</summary>
    public static FloatTween FieldOfViewTo(this Camera camera, float fieldOfView, float duration) =>
        On(camera, new FloatTween(() => camera.fieldOfView, v => camera.fieldOfView = v, default, fieldOfView, duration));

    /// <summary>Tweens the orthographic size (half the view's height in world units).</summary>
    public static FloatTween OrthoSizeTo(this Camera camera, float size, float duration) =>
        On(camera, new FloatTween(() => camera.orthographicSize, v => camera.orthographicSize = v, default, size, duration));

    private static FloatTween On(Camera camera, FloatTween tween)
    {
        if (camera is null)
        {
            tween.Kill();
            throw new ArgumentNullException(nameof(camera), "A camera tween needs a camera.");
        }

        tween.SetTargetCore(camera);
        return tween;
    }
}
