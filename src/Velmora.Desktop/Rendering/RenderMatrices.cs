using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Rendering;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The one conversion between the engine camera and what the GPU is given. The engine's view is
/// left-handed (+z forward) and its projection already has OpenGL's clip range (-1 near, +1 far,
/// w = depth), so the projection goes to the GPU as it is; meshes live in Raylib space (z flipped,
/// see <see cref="WorldSpace"/>), so the view first flips z back. The clip coordinates of every
/// point are then exactly the engine's, and the picture agrees with
/// <see cref="Camera.WorldToScreenPoint"/> and the camera's rays.
/// </summary>
public static class RenderMatrices
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>The view for Raylib-space geometry (System.Numerics row-vector convention).</summary>
    public static Matrix4x4 RaylibView(Camera camera) => FlipZ * camera.worldToCameraMatrix;

    /// <summary>The projection for the GPU: the engine's own.</summary>
    public static Matrix4x4 Projection(Camera camera) => camera.projectionMatrix;

    /// <summary>
    /// Where a game-world point is drawn, in game pixels of an area of <paramref name="area"/>
    /// (origin bottom-left, y up), with the matrices given to the GPU. False behind the camera.
    /// </summary>
    public static bool TryProject(Vector3 world, in Matrix4x4 raylibView, in Matrix4x4 projection, Vector2 area, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(WorldSpace.ToRaylib(world), 1), raylibView * projection);
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        screen = new Vector2((clip.X / clip.W + 1) * 0.5f * area.X, (clip.Y / clip.W + 1) * 0.5f * area.Y);
        return true;
    }
}
