using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Cameras;

/// <summary>What the renderer clears the camera's area with before drawing.</summary>
public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A view of the world, perspective (<see cref="fieldOfView"/>) or orthographic
/// (<see cref="orthographicSize"/>), and the conversions between world, viewport and screen.
/// <para>Conventions, shared with the desktop renderer so that what the player clicks is what a ray hits:</para>
/// <list type="bullet">
/// <item>Matrices are System.Numerics row-vector matrices: <c>v' = Vector4.Transform(v, M)</c>, and
/// <c>worldToCameraMatrix * projectionMatrix</c> takes world to clip space.</item>
/// <item>Camera (view) space is left-handed like the world: x right, y up, +z forward along the camera
/// transform's forward. It is the camera transform's position and rotation inverted; its scale is ignored.</item>
/// <item>Clip space: x and y in [-1, 1] after the divide by w (y up), z in [-1, 1] with -1 at the near
/// plane and +1 at the far plane (OpenGL's range). In perspective, w is the view-space depth.</item>
/// <item>Screen: pixels of the camera's area (the application's <c>ScreenSize</c>), origin bottom-left,
/// y up. Viewport: the same area as 0..1. In the points these methods take and give, z is the depth in
/// front of the camera along its forward axis, in world units.</item>
/// </list>
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly AppStatic<List<Camera>> enabledCameras = new(static () => new List<Camera>());

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    public bool orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>Layers the camera draws (bit n for layer n).</summary>
    public int cullingMask = ~0;

    public Color backgroundColor = new(0.192f, 0.302f, 0.475f, 1f);

    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in increasing depth; a higher one draws over a lower one.</summary>
    public float depth;

    /// <summary>The first enabled camera, on an active object, tagged "MainCamera"; null when none is.</summary>
    public static Camera? main
    {
        get
        {
            var list = enabledCameras.Value;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].CompareTag(MainCameraTag))
                    return list[i];
            }

            return null;
        }
    }

    /// <summary>The enabled cameras on active objects, in the order they were enabled. The list is the
    /// engine's own and changes as cameras are enabled and disabled.</summary>
    public static IReadOnlyList<Camera> allCameras => enabledCameras.Value;

    public static int allCamerasCount => enabledCameras.Value.Count;

    protected internal override void OnEnable()
    {
        var list = enabledCameras.Value;
        if (!list.Contains(this))
            list.Add(this);
    }

    protected internal override void OnDisable() => enabledCameras.Value.Remove(this);

    private static Vector2 Screen => Application.RequireCurrent().ScreenSize;

    public int pixelWidth => (int)Screen.X;

    public int pixelHeight => (int)Screen.Y;

    /// <summary>Width over height of the camera's area (1 while the area is empty).</summary>
    public float aspect
    {
        get
        {
            var s = Screen;
            return s.X > 0 && s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    public bool IsLayerVisible(int layer) => (uint)layer < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>Camera space to world: the transform's rotation then its position (no scale).</summary>
    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>World to camera space (see the class notes): left-handed, +z forward.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var rotation = transform.rotation;
            return Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space, row-vector. Perspective: x·f/aspect, y·f, z·(F+N)/(F−N) − 2FN/(F−N),
    /// w = z, with f = 1/tan(fov/2). Orthographic: x/(size·aspect), y/size, z·2/(F−N) − (F+N)/(F−N), w = 1.
    /// Either way the near plane maps to z = −1 and the far plane to +1 after the divide.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane, a = aspect;
            var depthRange = f - n;
            if (orthographic)
            {
                var h = orthographicSize;
                return new Matrix4x4(
                    1f / (h * a), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / depthRange, 0,
                    0, 0, -(f + n) / depthRange, 1);
            }

            var focal = 1f / MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
            return new Matrix4x4(
                focal / a, 0, 0, 0,
                0, focal, 0, 0,
                0, 0, (f + n) / depthRange, 1,
                0, 0, -2f * f * n / depthRange, 0);
        }
    }

    /// <summary>World point to viewport (0..1 across the view, origin bottom-left); z is the depth in
    /// front of the camera (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-20f)
            w = w < 0 ? -1e-20f : 1e-20f;
        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, view.Z);
    }

    /// <summary>World point to screen pixels (origin bottom-left, y up); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var s = Screen;
        return new Vector3(v.X * s.X, v.Y * s.Y, v.Z);
    }

    /// <summary>Viewport point (z = depth in front of the camera) to the world point there.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Vector3.Transform(ViewportToCamera(viewport), cameraToWorldMatrix);

    /// <summary>Screen point in pixels (z = depth in front of the camera) to the world point there.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = Screen;
        return new Vector3(s.X > 0 ? screen.X / s.X : 0.5f, s.Y > 0 ? screen.Y / s.Y : 0.5f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var s = Screen;
        return new Vector3(viewport.X * s.X, viewport.Y * s.Y, viewport.Z);
    }

    /// <summary>The ray through a viewport point, starting on the near plane: from the camera's eye in
    /// perspective, along the camera's forward in orthographic.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var toWorld = cameraToWorldMatrix;
        var near = ViewportToCamera(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var origin = Vector3.Transform(near, toWorld);
        var direction = orthographic ? Vector3.UnitZ : near;
        return new Ray(origin, Vector3.TransformNormal(direction, toWorld));
    }

    /// <summary>The ray through a screen point in pixels (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    // The inverse of the projection for a point at a known depth, from the same parameters.
    private Vector3 ViewportToCamera(Vector3 viewport)
    {
        var ndcX = (viewport.X * 2f) - 1f;
        var ndcY = (viewport.Y * 2f) - 1f;
        float halfHeight;
        if (orthographic)
            halfHeight = orthographicSize;
        else
            halfHeight = viewport.Z * MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        return new Vector3(ndcX * halfHeight * aspect, ndcY * halfHeight, viewport.Z);
    }
}
