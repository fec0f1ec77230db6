using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The main camera and the shared services: the screen fit, the palette and the easing curves.</summary>
public static class CoreStep
{
    public static void Build(SceneContext scene)
    {
        scene.MainCamera = AddMainCamera();
        scene.ApplicationSetup = new GameObject("ApplicationSetup").AddComponent<ApplicationSetup>(setup => setup.mainCamera = scene.MainCamera);
        var palette = scene.Data.Get(PaletteFile.Instance);
        scene.Library = new GameObject("Library").AddComponent<Library>(library => library.Apply(palette));
        var curves = scene.Data.Get(AnimationCurvesFile.Instance);
        scene.AnimationCurves = new GameObject("AnimationCurves").AddComponent<AnimationCurves>(c => c.Apply(curves));
    }

    /// <summary>The main camera in its home pose, above and behind the board, looking down at it.</summary>
    private static Camera AddMainCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0f, 14f, -11f);
        go.transform.rotation = MathEx.Euler(52f, 0f, 0f);
        return go.AddComponent<Camera>(camera =>
        {
            camera.fieldOfView = 60f;
            camera.backgroundColor = EnvironmentTemplates.SkyColor;
        });
    }
}
