using Velmora.Core;
using Velmora.Data;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.UI;

namespace Velmora.Scene;

/// <summary>
/// What the scene builder has made so far, handed from one subsystem's step to the next so
/// later steps can fill the authored references of their objects.
/// </summary>
public sealed class SceneContext
{
    public SceneContext(Engine.Scene scene, DataLoader data)
    {
        Scene = scene;
        Data = data;
    }

    public Engine.Scene Scene { get; }

    public DataLoader Data { get; }

    public Camera? MainCamera { get; internal set; }

    /// <summary>The main UI canvas, once the interface's step has made it.</summary>
    public Canvas? MainCanvas { get; internal set; }

    /// <summary>The canvas popups open on, over the HUD, once the interface's step has made it.</summary>
    public Canvas? PopupCanvas { get; internal set; }

    public ApplicationSetup? ApplicationSetup { get; internal set; }

    public Library? Library { get; internal set; }

    public AnimationCurves? AnimationCurves { get; internal set; }

    public DataManager? DataManager { get; internal set; }
}
