namespace Velmora.Engine;

/// <summary>Builds a scene's objects; a scene reload runs it again.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>The progress of an asynchronous scene load; <see cref="isDone"/> turns true on a later frame.</summary>
public sealed class AsyncOperation
{
    public bool isDone { get; internal set; }

    public float progress { get; internal set; }

    internal event Action<AsyncOperation>? completedHandlers;

    public void OnCompleted(Action<AsyncOperation> handler)
    {
        if (isDone)
            handler(this);
        else
            completedHandlers += handler;
    }

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        completedHandlers?.Invoke(this);
    }
}

/// <summary>Scenes by name and build index. A load destroys every object not marked to survive loads and runs the builder.</summary>
public sealed class SceneManager
{
    private readonly Application app;
    private readonly List<(string name, SceneBuilder build)> scenes = new();
    private (int index, AsyncOperation? op)? pendingLoad;
    private AsyncOperation? finishing;

    internal SceneManager(Application app) => this.app = app;

    public Scene activeScene => app.World.ActiveScene;

    public int sceneCountInBuildSettings => scenes.Count;

    /// <summary>Adds a scene to the build list; its build index is its position.</summary>
    public int Register(string name, SceneBuilder build)
    {
        if (scenes.Exists(s => s.name == name))
            throw new InvalidOperationException($"Scene \"{name}\" is registered twice.");
        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    /// <summary>The build index of the scene named <paramref name="name"/>, or −1 when none is.</summary>
    public int GetBuildIndex(string name) => scenes.FindIndex(s => s.name == name);

    /// <summary>Loads a scene now (used by hosts at start and by tests).</summary>
    public void LoadSceneImmediate(string name) => Load(IndexOf(name));

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public void LoadScene(string name) => pendingLoad = (IndexOf(name), null);

    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        pendingLoad = (buildIndex, null);
    }

    /// <summary>Builds the scene at the start of the next frame and reports done on the frame after.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        pendingLoad = (IndexOf(name), op);
        return op;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        var op = new AsyncOperation();
        pendingLoad = (buildIndex, op);
        return op;
    }

    internal void ProcessPending()
    {
        if (finishing != null)
        {
            var op = finishing;
            finishing = null;
            op.Complete();
        }

        if (pendingLoad is not { } p)
            return;
        pendingLoad = null;
        if (p.op != null)
            p.op.progress = 0.9f;
        Load(p.index);
        finishing = p.op;
    }

    private void Load(int index)
    {
        var (name, build) = scenes[index];
        var world = app.World;
        world.ReplaceActiveScene(name, index);
        world.BeginBatch();
        try
        {
            build(world.ActiveScene);
        }
        finally
        {
            world.EndBatch();
        }
    }

    private int IndexOf(string name)
    {
        var i = scenes.FindIndex(s => s.name == name);
        if (i < 0)
            throw new InvalidOperationException($"No scene is named \"{name}\".");
        return i;
    }

    private void CheckIndex(int i)
    {
        if (i < 0 || i >= scenes.Count)
            throw new InvalidOperationException($"No scene has build index {i}.");
    }
}
