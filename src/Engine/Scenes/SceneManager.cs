namespace PlayIsles.Engine;

/// <summary>
/// The world's scenes: the build list, the loaded scenes in load order, the active scene (where new
/// root nodes go) and the persistent scene that holds nodes kept across scene changes.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<(string Name, Action<Scene, World> Build)> buildList = [];
    private readonly List<ISceneSource> sources = [];
    private readonly List<Scene> loaded = [];
    private readonly List<SceneOperation> pending = [];

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("KeepAcrossScenes", -1) { IsLoaded = true, IsActivated = true };
        var initial = new Scene("Untitled", -1) { IsLoaded = true, IsActivated = true };
        loaded.Add(initial);
        ActiveScene = initial;
    }

    public event Action<Scene, LoadMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the nodes kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The loaded scenes in load order, the persistent scene excepted.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    public int BuildCount => buildList.Count;

    /// <summary>Every scene that holds nodes: the persistent one, the loaded ones and those built by loads not yet activated.</summary>
    internal IEnumerable<Scene> ScenesHoldingNodes
    {
        get
        {
            yield return Persistent;
            foreach (Scene scene in loaded)
            {
                yield return scene;
            }

            foreach (SceneOperation operation in pending)
            {
                if (operation.Scene is { } building && !loaded.Contains(building))
                {
                    yield return building;
                }
            }
        }
    }

    /// <summary>Appends a scene to the build list; its index is its position there.</summary>
    public int AddToBuild(string name, Action<Scene, World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IsInBuild(name))
        {
            throw new ArgumentException($"Scene '{name}' is already in the build list.", nameof(name));
        }

        buildList.Add((name, build));
        return buildList.Count - 1;
    }

    /// <summary>Makes the scenes of a source (an opened bundle) loadable by name.</summary>
    public void AddSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        sources.Add(source);
    }

    public void RemoveSource(ISceneSource source) => sources.Remove(source);

    public bool IsInBuild(string name) => IndexOf(name) >= 0;

    public string? GetBuildName(int index) => index >= 0 && index < buildList.Count ? buildList[index].Name : null;

    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++)
        {
            if (string.Equals(buildList[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Whether a build-list scene or a scene of an open source has this name.</summary>
    public bool CanLoad(string name) => IsInBuild(name) || FindSource(name) is not null;

    public Scene? GetByName(string name)
    {
        foreach (Scene scene in loaded)
        {
            if (string.Equals(scene.Name, name, StringComparison.Ordinal))
            {
                return scene;
            }
        }

        return null;
    }

    public Scene? GetByBuildIndex(int index)
    {
        foreach (Scene scene in loaded)
        {
            if (scene.BuildIndex == index && index >= 0)
            {
                return scene;
            }
        }

        return null;
    }

    public bool SetActive(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !loaded.Contains(scene))
        {
            world.Log.Error($"Scene '{scene.Name}' is not loaded and cannot be made active.");
            return false;
        }

        if (!ReferenceEquals(ActiveScene, scene))
        {
            Scene previous = ActiveScene;
            ActiveScene = scene;
            ActiveSceneChanged?.Invoke(previous, scene);
        }

        return true;
    }

    /// <summary>An empty scene made in code, loaded and live at once.</summary>
    public Scene CreateScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scene = new Scene(name, -1) { IsLoaded = true, IsActivated = true };
        loaded.Add(scene);
        return scene;
    }

    /// <summary>
    /// Starts loading a scene. The scene is built at the end of this frame and becomes live (its
    /// nodes' creation callbacks run, <see cref="SceneOperation.IsDone"/> turns true) at the end
    /// of the next one. An unknown name completes the operation with an error.
    /// </summary>
    public SceneOperation LoadAsync(string name, LoadMode mode = LoadMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        var operation = new SceneOperation(name, isUnload: false) { Mode = mode };
        pending.Add(operation);
        return operation;
    }

    public SceneOperation LoadAsync(int buildIndex, LoadMode mode = LoadMode.Single) =>
        LoadAsync(GetBuildName(buildIndex) ?? $"#{buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}", mode);

    /// <summary>Loads a scene now: built and live before this returns.</summary>
    public Scene? Load(string name, LoadMode mode = LoadMode.Single)
    {
        var operation = new SceneOperation(name, isUnload: false) { Mode = mode };
        if (!Build(operation))
        {
            return null;
        }

        Activate(operation);
        return operation.Scene;
    }

    public Scene? Load(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        string? name = GetBuildName(buildIndex);
        if (name is null)
        {
            world.Log.Error($"Scene with build index {buildIndex} is not in the build list.");
            return null;
        }

        return Load(name, mode);
    }

    /// <summary>Unloads a scene at the end of this frame: its nodes are disabled and destroyed.</summary>
    public SceneOperation UnloadAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var operation = new SceneOperation(scene.Name, isUnload: true) { Scene = scene };
        pending.Add(operation);
        return operation;
    }

    /// <summary>Advances pending operations; runs at the end of every frame.</summary>
    internal void AdvanceOperations()
    {
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            SceneOperation operation = pending[i];
            if (operation.IsUnload)
            {
                Unload(operation.Scene!);
                operation.Complete();
            }
            else if (operation.Stage == 0)
            {
                operation.Stage = 1;
                Build(operation);
            }
            else
            {
                Activate(operation);
            }
        }

        pending.RemoveAll(static op => op.IsDone);
    }

    private bool Build(SceneOperation operation)
    {
        string name = operation.SceneName;
        int index = IndexOf(name);
        ISceneSource? source = index < 0 ? FindSource(name) : null;
        if (index < 0 && source is null)
        {
            string error = $"Scene '{name}' couldn't be loaded because it is not in the build list nor in an open bundle.";
            world.Log.Error(error);
            operation.Complete(error);
            return false;
        }

        var scene = new Scene(name, index);
        try
        {
            if (source is not null)
            {
                source.BuildScene(name, scene, world);
            }
            else
            {
                buildList[index].Build(scene, world);
            }
        }
#pragma warning disable CA1031 // a failing scene builder fails its operation, not the frame
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, $"building scene '{name}'");
            foreach (SceneNode root in scene.Roots.ToArray())
            {
                world.DestroyImmediate(root);
            }

            operation.Complete($"Scene '{name}' failed to build: {ex.Message}");
            return false;
        }

        operation.Scene = scene;
        operation.Progress = 0.9f;
        return true;
    }

    private void Activate(SceneOperation operation)
    {
        Scene scene = operation.Scene!;
        scene.IsLoaded = true;
        loaded.Add(scene);
        if (operation.Mode == LoadMode.Single || !ActiveScene.IsLoaded)
        {
            SetActive(scene);
        }

        if (operation.Mode == LoadMode.Single)
        {
            foreach (Scene other in loaded.ToArray())
            {
                if (!ReferenceEquals(other, scene))
                {
                    Unload(other);
                }
            }
        }

        scene.IsActivated = true;
        world.NoteDrawChange();
        foreach (SceneNode root in scene.Roots.ToArray())
        {
            world.Lifecycle.RefreshActive(root);
        }

        operation.Complete();
        SceneLoaded?.Invoke(scene, operation.Mode);
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return;
        }

        foreach (SceneNode root in scene.Roots.ToArray())
        {
            world.DestroyImmediate(root);
        }

        scene.IsLoaded = false;
        scene.IsActivated = false;
        loaded.Remove(scene);
        world.NoteDrawChange();
        if (ReferenceEquals(ActiveScene, scene))
        {
            Scene previous = ActiveScene;
            ActiveScene = loaded.Count > 0 ? loaded[0] : CreateScene("Untitled");
            ActiveSceneChanged?.Invoke(previous, ActiveScene);
        }

        SceneUnloaded?.Invoke(scene);
    }

    private ISceneSource? FindSource(string name)
    {
        foreach (ISceneSource source in sources)
        {
            if (source.HasScene(name))
            {
                return source;
            }
        }

        return null;
    }
}
