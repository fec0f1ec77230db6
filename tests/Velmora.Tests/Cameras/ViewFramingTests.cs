using System.Numerics;
using Velmora.Cameras;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Cameras;

[Collection("App")]
public sealed class ViewFramingTests
{
    // Random clouds of points, with rooms, on portrait and landscape screens and lopsided safe rectangles.
    [Theory]
    [InlineData(1, 540, 960, 55f)]
    [InlineData(2, 180, 1000, 55f)]
    [InlineData(3, 960, 540, 30f)]
    [InlineData(4, 540, 960, 80f)]
    public void TheCameraShowsEveryPointInsideTheRectangleFromAsCloseAsItCan(uint seed, int width, int height, float pitch)
    {
        using var host = new HeadlessHost(width, height);
        Camera camera = null!;
        host.Build(() => camera = new GameObject("Camera").AddComponent<Camera>(c => c.fieldOfView = 52f));
        var random = new GameRandom(seed);
        var points = new FramePoint[12];
        for (var i = 0; i < points.Length; i++)
            points[i] = new FramePoint(new Vector3(random.Range(-6f, 6f), random.Range(0f, 3f), random.Range(-5f, 8f)), new Vector2(random.Range(0f, 30f), random.Range(0f, 20f)));
        var safe = new Vector4(10f, height * 0.1f, width - 20f, height * 0.8f);
        var rotation = MathEx.Euler(pitch, 0f, 0f);

        camera.transform.rotation = rotation;
        camera.transform.position = ViewFraming.Solve(points, rotation, camera.fieldOfView, new Vector2(width, height), safe);

        // Least room left at each edge, over all points: left, right, bottom, top.
        var least = new[] { float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity };
        foreach (var p in points)
        {
            var at = camera.WorldToScreenPoint(p.Position);
            Assert.True(at.Z >= ViewFraming.NearestDepth - 1e-3f);
            float[] margins = [at.X - p.Room.X - safe.X, safe.Z - at.X - p.Room.X, at.Y - p.Room.Y - safe.Y, safe.W - at.Y - p.Room.Y];
            Assert.All(margins, m => Assert.True(m >= -0.05f, $"a point lands {-m} px outside"));
            for (var e = 0; e < 4; e++)
                least[e] = MathF.Min(least[e], margins[e]);
        }

        // As close as it can: the points fill the rectangle from edge to edge one way or the other,
        // so any step nearer would push one of them out.
        var fillsAcross = least[0] < 0.05f && least[1] < 0.05f;
        var fillsUp = least[2] < 0.05f && least[3] < 0.05f;
        Assert.True(fillsAcross || fillsUp, $"room left at the edges: {string.Join(", ", least)}");
    }
}
