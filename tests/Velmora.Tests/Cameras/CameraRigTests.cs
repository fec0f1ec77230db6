using System.Numerics;
using Velmora.Cameras;
using Velmora.Engine.Cameras;
using Velmora.Tests.Core;

namespace Velmora.Tests.Cameras;

[Collection("App")]
public sealed class CameraRigTests
{
    [Fact]
    public void TheSceneRigCarriesTheMainCameraAndAUiCameraThatMovesAndZoomsWithIt()
    {
        using var host = GameScene.Start();
        host.Step();
        var rig = CameraController.Instance!;
        var main = Camera.main!;

        Assert.Same(main, rig.cam);
        Assert.Same(main.gameObject, rig.gameObject);
        Assert.Same(rig.transform, rig.uiCam!.transform.parent);
        // The home pose as authored; the screen fit may move the camera back a hair from it.
        Assert.True(Vector3.Distance(rig.transform.position, rig.initialPos) < 1e-3f);
        // Each camera draws its own side of the world-space interface layer.
        Assert.False(main.IsLayerVisible(CameraRig.WorldUiLayer));
        Assert.True(rig.uiCam.IsLayerVisible(CameraRig.WorldUiLayer));
        Assert.False(rig.uiCam.IsLayerVisible(0));

        rig.ThirdPersonCamera();
        host.RunSeconds(CameraController.ThirdPersonDuration + 0.05);

        Assert.True(Vector3.Distance(rig.transform.position, rig.uiCam.transform.position) < 1e-4f);
        Assert.Equal(rig.cam!.fieldOfView, rig.uiCam.fieldOfView, 3);
        // The scene's rig has no target, so nothing is followed after the swing.
        Assert.False(rig.cameraShouldFollow);
    }
}
