/*
 * Starts the scene at chosen screen sizes and checks how ApplicationSetup places the camera,
 * measured from the position it keeps in originalPos, and which timing values the load sets.
 */
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Tests.Core;

[Collection("App")]
public sealed class ScreenFitTests
{
    /// <summary>
    /// The limit is 16/9, about 1.778. 1080x1920 sits on it, and 1080x2340 (2.167) moves back about
    /// 0.97; 1080x1800 (1.667) and landscape stay put.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.0, 0.0001)]
    [InlineData(1080, 2340, 0.97, 0.005)]
    [InlineData(1080, 1800, 0.0, 0.0)]
    [InlineData(1920, 1080, 0.0, 0.0)]
    public void TheCameraMovesBackOnlyOnScreensTallerThanSixteenByNine(int width, int height, double back, double tolerance)
    {
        using var host = GameScene.Start(width: width, height: height);
        host.Step(2);

        var setup = ApplicationSetup.Instance!;
        var camera = setup.mainCamera!.transform;
        var moved = camera.position - setup.originalPos;
        // Signed distance along the view axis; negative is backwards.
        var along = Vector3.Dot(moved, camera.forward);
        Assert.InRange(-along, back - tolerance, back + tolerance);
        // Taking away the part along the view axis leaves any sideways drift, which must be zero
        // but for rounding.
        Assert.InRange((moved - (camera.forward * along)).Length(), 0f, 1e-5f);
        Assert.Equal((float)height / width, setup.thisScreenRate);
    }

    [Fact]
    public void RepeatingTheFitGivesTheSamePosition()
    {
        using var host = GameScene.Start(width: 1080, height: 2340);
        host.Step();
        var setup = ApplicationSetup.Instance!;
        var once = setup.mainCamera!.transform.position;

        // Repeated fits must not add up, so the move cannot build on the already moved position.
        setup.AdjustCameraSizeAndPosition();
        setup.AdjustCameraSizeAndPosition();

        Assert.Equal(once, setup.mainCamera.transform.position);
    }

    [Fact]
    public void StartUpSetsTheTimeScaleAndTheFrameRate()
    {
        using var host = GameScene.Prepare();
        // Both values start out different from the expected ones, so 1 and 60 can only come from
        // the load.
        Time.timeScale = 0.25f;
        Time.targetFrameRate = 30;

        Scene.VelmoraScene.Load(host.App);

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(60, Time.targetFrameRate);
    }
}
