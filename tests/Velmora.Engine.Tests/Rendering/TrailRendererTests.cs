/*
 * Checks how a trail records, ages and drops the points of a moving object. Mover shifts the
 * object during Update, and the trail adds a point for each frame while it is emitting, after that
 * move. Index 0 is the oldest point and the last index the newest. Points leave when they outlive
 * the trail's time or when the buffer is full, and the tests step a 60 frames a second host to
 * reach each case.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>Moves its object along +x at a steady speed.</summary>
public sealed class Mover : Behaviour
{
    public float speed = 6f;

    /// <summary>
    /// Scales by the frame's game time, so the distance covered does not depend on the frame rate:
    /// 6 units a second is 0.1 a frame at 60 frames a second.
    /// </summary>
    protected internal override void Update() => transform.position += new Vector3(speed * Time.deltaTime, 0, 0);
}

[Collection("App")]
public sealed class TrailRendererTests
{
    [Fact]
    public void ASteadyTrailKeepsOnlyRecentPointsAndStopsGrowing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Projectile");
        go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>(t => t.time = 0.25f);

        host.RunSeconds(1);
        // After 1 s the trail is already at its steady length. Comparing with these values 4 s
        // later shows that neither the points nor the buffer keep growing.
        var capacity = trail.capacity;
        var count = trail.pointCount;
        host.RunSeconds(4);

        // 0.25 s at 60 frames a second: the points of the last 15 or 16 frames.
        Assert.InRange(trail.pointCount, 15, 16);
        Assert.Equal(count, trail.pointCount);
        Assert.Equal(capacity, trail.capacity);
        Assert.InRange(trail.GetAge(0), 0f, 0.25f);
        Assert.Equal(0f, trail.GetAge(trail.pointCount - 1), 5);
        Assert.Equal(go.transform.position, trail.GetPosition(trail.pointCount - 1));
        Assert.True(trail.GetPosition(0).X < trail.GetPosition(trail.pointCount - 1).X);
    }

    [Fact]
    public void AFullBufferDropsTheOldestPointForTheNewest()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Projectile");
        go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>(t =>
        {
            // With 10 s to live, no point expires within the 30 frames, so the limit of 8 is the
            // only thing that removes any.
            t.time = 10f;
            t.maxPoints = 8;
        });

        host.Step(30);
        Assert.Equal(8, trail.pointCount);
        Assert.Equal(8, trail.capacity);
        Assert.Equal(go.transform.position, trail.GetPosition(7));
        // Eight points, one a frame, span seven frame gaps, so the oldest is 7/60 s old.
        Assert.Equal(7f / 60f, trail.GetAge(0), 4);
    }

    [Fact]
    public void WithoutEmittingPointsAgeOutAndClearForgetsThem()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Projectile");
        go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>(t => t.time = 0.2f);
        host.RunSeconds(0.5);
        Assert.True(trail.pointCount > 0);

        trail.emitting = false;
        // 0.25 s is longer than the 0.2 s lifetime, so even the newest point has expired.
        host.RunSeconds(0.25);
        Assert.Equal(0, trail.pointCount);
        Assert.False(trail.isVisible);

        trail.emitting = true;
        host.Step(5);
        trail.Clear();
        Assert.Equal(0, trail.pointCount);
        host.Step();
        Assert.Equal(1, trail.pointCount);
    }

    [Fact]
    public void AReusedObjectStartsAFreshTrailWhereverItReappears()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Projectile");
        go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>(t => t.time = 1f);
        host.Step(10);

        // Switching off and on must forget the ten old points. If they were kept, the trail would
        // stretch from the old place to the new one.
        go.SetActive(false);
        go.transform.position = new Vector3(0, 0, 50);
        go.SetActive(true);
        host.Step();

        Assert.Equal(1, trail.pointCount);
        Assert.Equal(go.transform.position, trail.GetPosition(0));
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void PausedGameTimeFreezesAScaledTrailOnly(bool unscaled, int pointsLeft)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Projectile");
        var trail = go.AddComponent<TrailRenderer>(t =>
        {
            // 0.04 s is 2.4 frames, so the points aged 0, 1/60 and 2/60 s survive and the one at
            // 3/60 is gone: three remain. The object has no Mover, so points are recorded even
            // when it stands still.
            t.time = 0.04f;
            t.useUnscaledTime = unscaled;
        });
        host.Step(10);
        trail.emitting = false;
        Time.timeScale = 0f;
        // With game time stopped, a scaled trail does not age and keeps its three points. An
        // unscaled one goes on ageing and loses them all.
        host.RunSeconds(1);
        Assert.Equal(pointsLeft, trail.pointCount);
    }

    [Fact]
    public void WidthAndColourBlendFromTheHeadToTheTail()
    {
        // The blend depends only on age and these settings, so no host or game object is needed.
        // Age 0.25 of 0.5 s is half way, giving width 0.2 and alpha 0.5; ages past the end hold
        // the tail's width.
        var trail = new TrailRenderer { time = 0.5f, startWidth = 0.4f, endWidth = 0f, startColor = Color.white, endColor = Color.clear };
        Assert.Equal(0.4f, trail.WidthAtAge(0f));
        Assert.Equal(0.2f, trail.WidthAtAge(0.25f), 5);
        Assert.Equal(0f, trail.WidthAtAge(2f));
        Assert.Equal(0.5f, trail.ColorAtAge(0.25f).a, 5);
    }
}
