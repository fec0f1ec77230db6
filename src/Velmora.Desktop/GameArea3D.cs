using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// Draws 3D into the game area only, with a view and projection given by the caller (the
/// engine camera's own matrices), so what is drawn and what a ray cast hits agree. Matrices are
/// System.Numerics convention (row vectors) in Raylib space, with OpenGL's clip depth (-1..1).
/// </summary>
public static class GameArea3D
{
    public static void Begin(GameViewport viewport, Matrix4x4 view, Matrix4x4 projection) =>
        Begin(viewport, view, projection, viewport.Area);

    /// <summary>
    /// As <see cref="Begin(GameViewport, Matrix4x4, Matrix4x4)"/>, over the whole window: the
    /// projection made for the game area is carried on beside it (<see cref="GameViewport.WindowClip"/>),
    /// so the area shows the same picture and the world goes on to the window's edges.
    /// </summary>
    public static void BeginWindow(GameViewport viewport, Matrix4x4 view, Matrix4x4 projection) =>
        Begin(viewport, view, projection * viewport.WindowClip, new PixelRect(0, 0, viewport.WindowWidth, viewport.WindowHeight));

    private static void Begin(GameViewport viewport, Matrix4x4 view, Matrix4x4 projection, PixelRect area)
    {
        Rlgl.DrawRenderBatchActive();
        // OpenGL counts viewport rows from the bottom of the framebuffer.
        float scaleX = (float)Raylib.GetRenderWidth() / Math.Max(1, viewport.WindowWidth);
        float scaleY = (float)Raylib.GetRenderHeight() / Math.Max(1, viewport.WindowHeight);
        Rlgl.Viewport(
            (int)(area.X * scaleX), (int)((viewport.WindowHeight - area.Bottom) * scaleY),
            (int)(area.Width * scaleX), (int)(area.Height * scaleY));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>OpenGL-style perspective (clip depth -1..1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>OpenGL-style orthographic projection; <paramref name="size"/> is half the visible height.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        float width = size * aspect;
        return new Matrix4x4(
            1 / width, 0, 0, 0,
            0, 1 / size, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Where a Raylib-space point lands in game pixels (origin bottom-left, y up), the same
    /// arithmetic the GPU does with these matrices. Null behind the camera.</summary>
    public static Vector2? Project(Vector3 point, Matrix4x4 view, Matrix4x4 projection, GameViewport viewport)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), view * projection);
        if (clip.W <= 0)
            return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1) / 2 * viewport.Width, (ndc.Y + 1) / 2 * viewport.Height);
    }
}
