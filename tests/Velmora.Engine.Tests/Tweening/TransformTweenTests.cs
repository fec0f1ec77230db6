/*
 * Checks the tweens that move, turn and scale a Transform: rotations, paths, punches, shakes and
 * relative moves. Most tests step a HeadlessHost until the tween is inactive and sample the
 * transform after each frame, because the route matters as much as the end. Final values are
 * mostly compared exactly, so a tween has to land on its target or put back its start value
 * without rounding drift. Limits checked along the way are looser, as frames seldom fall right on
 * a peak or a path point.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

[Collection("App")]
public sealed class TransformTweenTests
{
    [Theory]
    [InlineData(350f, 10f, 1)]
    [InlineData(10f, 350f, 1)]
    [InlineData(200f, 100f, 1)]
    [InlineData(330f, 0f, 2)] // the dialogue box tilt, about z
    [InlineData(30f, 300f, 2)]
    public void RotateToTurnsEachAngleTheShortWay(float from, float to, int axis)
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 60);
        var t = new GameObject("turner").transform;
        // Along and Read hide which axis is tested, so the same body serves turns about y and
        // about z.
        Vector3 Along(float a) => axis == 1 ? new Vector3(0, a, 0) : new Vector3(0, 0, a);
        float Read(Vector3 e) => axis == 1 ? e.Y : e.Z;
        t.eulerAngles = Along(from);
        var tween = t.RotateTo(Along(to), 1f).SetEase(Ease.Linear);

        // DeltaAngle gives the signed short turn. From 350 to 10 it is 20: at 0 the legs are 10
        // and 10, which fits, while at 180 they are 170 and 170, which add up to 340.
        var arc = MathF.Abs(MathEx.DeltaAngle(from, to));
        var passedMiddle = false;
        while (tween.IsActive())
        {
            host.Step();
            var a = Read(t.eulerAngles);
            // On the short arc the two legs add up to the arc; on the long way they do not.
            var legs = MathF.Abs(MathEx.DeltaAngle(from, a)) + MathF.Abs(MathEx.DeltaAngle(a, to));
            Assert.True(MathF.Abs(legs - arc) < 0.05f, $"{a} is off the short way from {from} to {to}");
            // A jump straight from start to end would also satisfy the legs check, so the middle
            // must be seen. The widest arc, 100 degrees over 60 frames, moves about 1.7 a frame
            // and cannot skip this window of 2.
            passedMiddle |= MathF.Abs(MathEx.DeltaAngle(a, from + MathEx.DeltaAngle(from, to) / 2)) < 1f;
        }

        Assert.True(passedMiddle);
        Assert.Equal(0f, MathEx.DeltaAngle(Read(t.eulerAngles), to), 1e-3f);
    }

    [Fact]
    public void LocalRotateToWithOutBackSwingsPastTheTargetAndSettlesOnIt()
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 60);
        var t = new GameObject("box").transform;
        t.localEulerAngles = new Vector3(0, 0, -30);
        t.LocalRotateTo(Vector3.Zero, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        var most = 0f;
        // 18 frames at 60 a second cover the whole 0.3 s.
        for (var i = 0; i < 18; i++)
        {
            host.Step();
            // DeltaAngle from 0 gives a signed angle, so a reading of 330 counts as -30 and only a
            // swing past the target raises most.
            most = MathF.Max(most, MathEx.DeltaAngle(0, t.localEulerAngles.Z));
        }

        Assert.InRange(most, 1f, 4f); // about 10 % of the 30 degrees
        Assert.Equal(Quaternion.Identity, t.localRotation); // the angle asked for, not 360
    }

    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, false)]
    [InlineData(false, 0.1f, false)]
    [InlineData(true, 0.1f, true)] // the flyer: placed on the first point, then sent through all of them
    public void PathToPassesThroughEveryPointAtAnEvenPaceAndEndsOnTheLast(bool local, float? lookAhead, bool startOnFirstPoint)
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 240);
        var parent = new GameObject("rig");
        // Moving the parent sets local and world positions 5 apart in z, so a path played in the
        // wrong space misses its points.
        parent.transform.position = new Vector3(0, 0, 5);
        var t = new GameObject("flyer", parent.transform).transform;
        Vector3[] points = [new(2, 0, 0), new(2, 2, 0), new(0, 2, 2), new(-1, 0, 3)];
        if (startOnFirstPoint)
        {
            if (local)
                t.localPosition = points[0];
            else
                t.position = points[0];
        }
        var tween = local
            ? t.LocalPathTo(points, 2f, 10, lookAhead).SetEase(Ease.Linear)
            : t.PathTo(points, 2f, 10, lookAhead).SetEase(Ease.Linear);

        Vector3 Read() => local ? t.localPosition : t.position;
        var start = Read();
        // Holds the smallest distance seen to each point. Points may fall between two frames, so
        // the check below accepts a near pass instead of a hit.
        var nearest = points.Select(_ => float.MaxValue).ToArray();
        var steps = new List<float>();
        var facing = new List<float>();
        var previous = start;
        var left = false;
        while (tween.IsActive())
        {
            host.Step();
            var p = Read();
            var fromStart = Vector3.Distance(p, start);
            // Once the flyer has been more than 0.05 away, coming within 0.02 of the start fails.
            // The gap between the two limits keeps slow first frames from tripping it.
            Assert.False(left && fromStart < 0.02f, "the path loops back to where it started");
            left |= fromStart > 0.05f;
            for (var i = 0; i < points.Length; i++)
                nearest[i] = MathF.Min(nearest[i], Vector3.Distance(p, points[i]));
            // The frame that ends the tween is left out, since the rest of the path may be shorter
            // than a full step and would lower the minimum.
            if (tween.IsActive())
                steps.Add(Vector3.Distance(previous, p));
            // A frame without movement has no direction, and normalizing a zero vector would put
            // NaN into the average.
            if (lookAhead != null && p != previous && tween.IsActive())
                facing.Add(Vector3.Dot(t.forward, Vector3.Normalize(p - previous)));
            previous = p;
        }

        Assert.All(nearest, d => Assert.True(d < 0.02f, $"missed a point by {d}"));
        Assert.Equal(points[^1], Read());
        Assert.True(steps.Max() < steps.Min() * 1.5f, $"pace from {steps.Min()} to {steps.Max()}");
        // The dot product is 1 when facing straight along the movement. 0.5 allows 60 degrees off
        // in the worst frame, as looking ahead turns the flyer before a bend does.
        if (lookAhead != null)
            Assert.True(facing.Average() > 0.9f && facing.Min() > 0.5f, $"faces its way {facing.Average()}, worst {facing.Min()}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void PunchSwingsAroundTheStartAndReturnsToItExactly(float elasticity)
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 120);
        var t = new GameObject("text").transform;
        t.localScale = new Vector3(1.2f);
        var tween = t.PunchScale(new Vector3(1f), 1f, vibrato: 5, elasticity: elasticity);
        var xs = new List<float>();
        while (tween.IsActive())
        {
            host.Step();
            xs.Add(t.localScale.X);
        }

        Assert.Equal(new Vector3(1.2f), t.localScale);
        // A punch of 1 from a scale of 1.2 could reach 2.2 at full strength. The limit of 1.6
        // leaves room for easing and damping.
        Assert.True(xs.Max() > 1.6f, $"peak {xs.Max()}");
        if (elasticity == 0)
            Assert.True(xs.Min() >= 1.2f - 1e-5f, "without elasticity it never swings below the start");
        else
            Assert.True(xs.Min() < 0.9f, "with elasticity it swings past the start");
    }

    [Fact]
    public void RelativeTweensMoveByTheirValueFromWhereTheyStart()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var t = new GameObject("piece").transform;
        t.position = new Vector3(1, 2, 3);
        // The end value becomes absolute once the tween starts: 2 + 0.5 gives the EndValue of 2.5
        // checked below.
        var up = t.MoveYTo(0.5f, 0.2f).SetRelative();
        var turn = t.RotateTo(new Vector3(0, 270, 0), 0.2f).SetRelative().SetEase(Ease.Linear);
        host.Step(2);
        // Half of 270 is 135. The short way would be -90 in all and read 315 here.
        Assert.Equal(135f, t.eulerAngles.Y, 1e-2f); // relative angles go the way asked, even the long way
        host.Step(2);
        Assert.Equal(new Vector3(1, 2.5f, 3), t.position);
        Assert.Equal(2.5f, up.EndValue);
        Assert.Equal(270f, t.eulerAngles.Y, 1e-2f);
        Assert.True(turn.IsComplete);
    }

    /// <summary>
    /// Names the tween to build, since attribute arguments must be constants and cannot hold the
    /// calls themselves.
    /// </summary>
    public enum Jolt
    {
        PunchPosition,
        PunchRotation,
        ShakeScale,
        /// <summary>
        /// Without a fade the swings do not die down by themselves, so the return to the start
        /// cannot come from decay.
        /// </summary>
        ShakeRotationWithoutFade,
    }

    [Theory]
    [InlineData(Jolt.PunchPosition)]
    [InlineData(Jolt.PunchRotation)]
    [InlineData(Jolt.ShakeScale)]
    [InlineData(Jolt.ShakeRotationWithoutFade)]
    public void PunchesAndShakesMoveOnlyTheirOwnValueAndPutItBack(Jolt jolt)
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 60);
        var t = new GameObject("thing").transform;
        var position = new Vector3(1, 2, 3);
        var rotation = MathEx.Euler(0, 40, 0);
        var scale = new Vector3(0.5f, 1f, 2f);
        t.localPosition = position;
        t.localRotation = rotation;
        t.localScale = scale;
        Tween tween = jolt switch
        {
            Jolt.PunchPosition => t.PunchPosition(new Vector3(0, 1, 0), 0.5f, 4),
            Jolt.PunchRotation => t.PunchRotation(new Vector3(0, 0, 30), 0.5f, 4),
            Jolt.ShakeScale => t.ShakeScale(0.5f, 0.3f),
            _ => t.ShakeRotation(0.5f, 20f, fadeOut: false),
        };
        // Guards against a tween that does nothing, which would pass all the other checks.
        var moved = false;
        while (tween.IsActive())
        {
            host.Step();
            moved |= t.localPosition != position || t.localRotation != rotation || t.localScale != scale;
            // Each of these checks is skipped just for the jolts that are meant to change that
            // value, so a write to a foreign property fails on the frame it happens.
            if (jolt != Jolt.PunchPosition)
                Assert.Equal(position, t.localPosition);
            if (jolt is not (Jolt.PunchRotation or Jolt.ShakeRotationWithoutFade))
                Assert.Equal(rotation, t.localRotation);
            if (jolt != Jolt.ShakeScale)
                Assert.Equal(scale, t.localScale);
        }

        Assert.True(moved);
        Assert.Equal(position, t.localPosition);
        Assert.Equal(rotation, t.localRotation);
        Assert.Equal(scale, t.localScale);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndEndsWhereItStarted()
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 120);
        var t = new GameObject("piece").transform;
        var start = new Vector3(2, 3, 4);
        t.localPosition = start;
        var tween = t.ShakePosition(0.5f, new Vector3(0.4f, 0.4f, 0f), vibrato: 10);
        var farthest = 0f;
        var moved = 0;
        while (tween.IsActive())
        {
            host.Step();
            var offset = t.localPosition - start;
            // The strength is 0 along z, so not even a rounding error may show there.
            Assert.Equal(0f, offset.Z);
            farthest = MathF.Max(farthest, offset.Length());
            if (offset.Length() > 0.05f)
                moved++;
        }

        Assert.Equal(start, t.localPosition);
        // Strength limits each axis on its own, so the farthest point is the corner at 0.4 times
        // the root of 2, about 0.566.
        Assert.InRange(farthest, 0.1f, 0.4f * MathF.Sqrt(2) + 1e-4f);
        // The shake lasts about 60 frames, and over 20 of them must be clearly off the start, so
        // one brief kick is not enough.
        Assert.True(moved > 20);
    }

    [Fact]
    public void ShakeRotationReturnsToTheStartRotation()
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 60);
        var t = new GameObject("cam").transform;
        var start = MathEx.Euler(10, 20, 0);
        t.localRotation = start;
        t.ShakeRotation(0.3f, 15f, vibrato: 6);
        // The shake lasts 18 frames: the first look comes in the middle of it, the second after
        // 25, well past its end.
        host.Step(5);
        Assert.True(MathEx.Angle(start, t.localRotation) > 0.5f);
        host.Step(20);
        Assert.Equal(start, t.localRotation);
    }
}
