using System.Numerics;

namespace PlayIsles.Engine;

/// <summary>
/// Everything the game runs in: scenes, nodes, components, routines, the clock, the log, the random
/// source and per-world statics. It advances only through <see cref="Step()"/>. The world being
/// stepped (or the last one created or entered on this flow) is <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly AsyncLocal<World?> Ambient = new();

    private readonly Dictionary<Type, object> services = [];
    private readonly List<Action> inputPhase = [];
    private readonly List<Action> endOfFramePhase = [];
    private string? temporaryDataPath;
    private int nextInstanceId;
    private long drawChanges;
    private long freeParticleChanges;
    private int usageWalks;
    private bool disposed;
    private EnteredContext? lastEntered;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Clock = new FrameClock(Options.FrameSeconds);
        Log = new Logger(Options.LogCapacity, () => Clock.FrameCount);
        Random = new RandomSource(Options.RandomSeed);
        MainThread = new MainThreadQueue();
        nextInstanceId = Math.Max(Options.FirstInstanceId, 1) - 1;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Ambient.Value = this;
        Scenes = new SceneManager(this);
    }

    /// <summary>The world of the current flow of execution.</summary>
    public static World Current => Ambient.Value ?? throw new InvalidOperationException("No world is current: create a World or call World.Enter first.");

    public static World? CurrentOrNull => Ambient.Value;

    public WorldOptions Options { get; }

    public FrameClock Clock { get; }

    public Logger Log { get; }

    public RandomSource Random { get; }

    public MainThreadQueue MainThread { get; }

    public SceneManager Scenes { get; }

    /// <summary>True once something asked the loop to stop (the app quitting); the host checks it after each frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Grows whenever a transform or the node tree changes; queries use it to know their caches are stale.</summary>
    public long TransformVersion { get; internal set; }

    /// <summary>
    /// Grows whenever anything a picture of the world shows may have changed: a transform or the node tree
    /// (see <see cref="TransformVersion"/>), an object made active or inactive, enabled, disabled, destroyed
    /// or renamed, a drawn property of a renderer, a canvas element or the camera set to a new value,
    /// particles simulated, a texture's pixels applied, the screen resized. While it stands still, a picture
    /// taken before is still true, so a display need not walk the scene again.
    /// </summary>
    public long DrawVersion => TransformVersion + drawChanges;

    /// <summary>
    /// <see cref="DrawVersion"/> without the motion, births and deaths of particles of a free-running emitter
    /// (<see cref="Rendering.ParticleEmitter.IsFreeRunning"/>): while it stands still, a display that runs such
    /// emitters itself from their settings, position and start still shows the world truly.
    /// </summary>
    public long DrawVersionExceptFreeParticles => DrawVersion - freeParticleChanges;

    /// <summary>The writable data folder: the option's, or a fresh temporary folder made on first use.</summary>
    public string PersistentDataPath => Options.PersistentDataPath ?? (temporaryDataPath ??= CreateTemporaryFolder("data"));

    public string ReadOnlyDataPath => Options.ReadOnlyDataPath ?? Path.Combine(AppContext.BaseDirectory, "data");

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal Dictionary<object, object?> Statics { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The world's single instance of an engine service (physics, input, audio...), made on first use.
    /// Modules expose theirs as extension properties of <see cref="World"/>.
    /// </summary>
    public T GetService<T>(Func<World, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (services.TryGetValue(typeof(T), out object? existing))
        {
            return (T)existing;
        }

        T service = create(this);
        services[typeof(T)] = service;
        return service;
    }

    /// <summary>Replaces a service (a scripted fake in tests, the real platform in the host).</summary>
    public void SetService<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    public bool HasService<T>()
        where T : class => services.ContainsKey(typeof(T));

    /// <summary>Makes this world current for the calling flow; disposing the scope restores the previous one.</summary>
    public Scope Enter()
    {
        World? previous = Ambient.Value;
        if (ReferenceEquals(previous, this))
        {
            return new Scope(previous, this, null);
        }

        // Setting an async-local value builds a new execution context each time, so stepping a world
        // that is not the current one (two worlds stepped in turn) would allocate twice a frame. The
        // context made on the last entry from the same outer context is equal to a new one: reuse it.
        ExecutionContext? outer = ExecutionContext.Capture();
        EnteredContext? last = lastEntered;
        if (outer is not null && last is not null && ReferenceEquals(last.Outer, outer))
        {
            ExecutionContext.Restore(last.Inner);
            return new Scope(previous, this, last);
        }

        Ambient.Value = this;
        ExecutionContext? inner = ExecutionContext.Capture();
        EnteredContext? entered = outer is not null && inner is not null ? new EnteredContext(outer, inner) : null;
        lastEntered = entered;
        return new Scope(previous, this, entered);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs one frame, with this world current for its duration.</summary>
    /// <remarks>
    /// The order is fixed and every part of the engine relies on it: it is written once, in the
    /// numbered comments of this method's body.
    /// </remarks>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using Scope scope = Enter();

        // 1. Actions other threads queued for the main thread run, first in first out, each
        //    exception logged.
        MainThread.Drain(Log);

        // 2. Input phases: key states for this frame, then the queued pointer events (press, move,
        //    release) through the dispatcher.
        RunPhase(inputPhase);

        // 3. Pending OnStart calls, in instance-id order.
        // 4. OnUpdate of every active and enabled component, in instance-id order.
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();

        // 5. Delayed calls that are due run, in the order they were scheduled; then routines resume
        //    (null waits, elapsed Wait.Seconds, satisfied Wait.Until, finished awaited routines), in
        //    start order; a routine that ends wakes its awaiting parent in the same pass.
        Routines.RunPass();

        // 6. OnLateUpdate, in instance-id order.
        Lifecycle.RunLateUpdates();

        // 7. End of frame: routines waiting on Wait.EndOfFrame, then the end-of-frame phases.
        Routines.RunEndOfFrame();
        RunPhase(endOfFramePhase);

        // 8. Deferred destroys, children first (OnDisable, OnDestroy).
        // 9. Scene loads and unloads advance. An async load activates in a later frame than the
        //    one that asked for it: its nodes get OnCreate and OnEnable then, and IsDone turns true.
        // 10. A second destroy pass, for what the scene operations destroyed or their callbacks
        //     asked to destroy, so no destroyed object survives into the next frame.
        Lifecycle.RunDestroys();
        Scenes.AdvanceOperations();
        Lifecycle.RunDestroys();

        // 11. The clock moves on: FrameTime.Delta, FrameTime.Time and FrameTime.FrameCount take the
        //     next frame's values.
        Clock.Advance();
    }

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Creates a root node in the active scene.</summary>
    public SceneNode CreateNode(string name, SceneNode? parent = null) =>
        parent is null ? new SceneNode(this, name, null, Scenes.ActiveScene) : new SceneNode(this, name, parent, null);

    /// <summary>
    /// Copies a node (with its subtree) or a component's node, returning the copy (or the copied
    /// component). The copy is named after the original with "(Clone)" and is placed under
    /// <paramref name="parent"/> keeping the original's local transform, or at the root of the
    /// active scene at the original's world position; its callbacks run before this returns,
    /// parents first.
    /// </summary>
    public T Instantiate<T>(T original, SceneNode? parent = null, Vector3? position = null, Quaternion? rotation = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.IsAlive(original))
        {
            throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        }

        SceneNode source = original switch
        {
            SceneNode node => node,
            Component component => component.Node,
            IInstantiable instantiable => instantiable.GetPrototype(),
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated.", nameof(original)),
        };

        var cloner = new NodeCloner(this);
        SceneNode copy;
        using (Enter())
        {
            copy = cloner.Clone(source);
        }

        copy.Name = source.Name + "(Clone)";

        Place(copy, source, parent, position, rotation);
        return original switch
        {
            SceneNode => (T)(EngineObject)copy,
            Component component => (T)cloner.MapOf(component)!,
            _ => (T)(EngineObject)copy,
        };
    }

    /// <summary>
    /// Copies a template's prototype tree (see <see cref="Instantiate{T}"/>) and returns the copy's root.
    /// </summary>
    public SceneNode Instantiate(Assets.Template template, SceneNode? parent = null, Vector3? position = null, Quaternion? rotation = null) =>
        (SceneNode)Instantiate<EngineObject>(template, parent, position, rotation);

    public void Destroy(EngineObject target, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        Lifecycle.RequestDestroy(target, delay);
    }

    public void DestroyImmediate(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Lifecycle.DestroyNow(target);
    }

    /// <summary>Moves a node's root into the persistent scene, which survives every scene load.</summary>
    public void KeepAcrossScenes(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        SceneNode root = node.Root;
        if (!ReferenceEquals(root, node))
        {
            Log.Warning($"KeepAcrossScenes works on root nodes only; keeping '{root.Name}', the root of '{node.Name}'.");
        }

        root.MoveToScene(Scenes.Persistent);
    }

    /// <summary>The first active node with that name: persistent scene first, then scenes in load order, each in tree order.</summary>
    public SceneNode? FindNode(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return FindFirstNode(name, static (node, wanted) => string.Equals(node.Name, wanted, StringComparison.Ordinal), includeInactive: false);
    }

    public SceneNode? FindWithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return FindFirstNode(tag, static (node, wanted) => string.Equals(node.Tag, wanted, StringComparison.Ordinal), includeInactive: false);
    }

    public List<SceneNode> FindAllWithTag(string tag)
    {
        var result = new List<SceneNode>();
        foreach (SceneNode node in EnumerateNodes(includeInactive: false))
        {
            if (string.Equals(node.Tag, tag, StringComparison.Ordinal))
            {
                result.Add(node);
            }
        }

        return result;
    }

    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        SceneNode? holder = FindFirstNode(0, static (node, _) => FirstLiveComponent<T>(node) is not null, includeInactive);
        return holder is null ? null : FirstLiveComponent<T>(holder);
    }

    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (SceneNode node in EnumerateNodes(includeInactive))
        {
            foreach (Component component in node.ComponentList)
            {
                if (component is T match && !component.IsDestroyPending)
                {
                    result.Add(match);
                }
            }
        }

        return result;
    }

    /// <summary>Every node of the live scenes: persistent scene first, then in load order, each in tree pre-order.</summary>
    public IEnumerable<SceneNode> EnumerateNodes(bool includeInactive = false)
    {
        foreach (SceneNode node in EnumerateScene(Scenes.Persistent, includeInactive))
        {
            yield return node;
        }

        foreach (Scene scene in Scenes.Loaded.ToArray())
        {
            foreach (SceneNode node in EnumerateScene(scene, includeInactive))
            {
                yield return node;
            }
        }
    }

    /// <summary>Adds work to the input phase of every frame (after the main-thread queue, before starts and updates).</summary>
    public void AddInputPhase(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        inputPhase.Add(action);
    }

    /// <summary>Adds work to the end of every frame, after end-of-frame routines and before deferred destroys.</summary>
    public void AddEndOfFramePhase(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        endOfFramePhase.Add(action);
    }

    /// <summary>Raised after the components heard of a pause or resume (services that keep state, such as preferences, save then).</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>Tells every live component, then <see cref="ApplicationPauseChanged"/>, that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        using Scope scope = Enter();
        foreach (SceneNode node in EnumerateNodes(includeInactive: false).ToArray())
        {
            foreach (Component component in node.ComponentList.ToArray())
            {
                if (!component.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    component.OnApplicationPause(paused);
                }
#pragma warning disable CA1031 // one failing component must not stop the others
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    Log.Exception(ex, $"OnApplicationPause of {component}");
                }
            }
        }

        try
        {
            ApplicationPauseChanged?.Invoke(paused);
        }
#pragma warning disable CA1031 // a failing service must not stop the pause
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex, nameof(ApplicationPauseChanged));
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (temporaryDataPath is not null)
        {
            try
            {
                Directory.Delete(temporaryDataPath, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        if (ReferenceEquals(Ambient.Value, this))
        {
            Ambient.Value = null;
        }
    }

    internal int NextInstanceId() => ++nextInstanceId;

    /// <summary>The instance id the world's newest object got (one less than the first id while it has none).</summary>
    public int LastInstanceId => nextInstanceId;

    /// <summary>Something drawn changed other than a transform or the tree (see <see cref="DrawVersion"/>).</summary>
    internal void NoteDrawChange() => drawChanges++;

    /// <summary>A free-running emitter's particles changed (see <see cref="DrawVersionExceptFreeParticles"/>).</summary>
    internal void NoteFreeParticleChange()
    {
        drawChanges++;
        freeParticleChanges++;
    }

    /// <summary>A number for a new walk of the objects that use assets, never given before in this world.</summary>
    internal int NextUsageWalk() => ++usageWalks;

    internal static string CreateTemporaryFolder(string purpose)
    {
        string path = Path.Combine(Path.GetTempPath(), "playisles-" + purpose + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    // The single-result finds walk the trees directly: per-frame lookups must not allocate enumerators.
    private SceneNode? FindFirstNode<TState>(TState state, Func<SceneNode, TState, bool> match, bool includeInactive)
    {
        SceneNode? found = FindInNodes(Scenes.Persistent.Roots, state, match, includeInactive);
        IReadOnlyList<Scene> loaded = Scenes.Loaded;
        for (int i = 0; found is null && i < loaded.Count; i++)
        {
            found = FindInNodes(loaded[i].Roots, state, match, includeInactive);
        }

        return found;
    }

    private static SceneNode? FindInNodes<TState>(List<SceneNode> nodes, TState state, Func<SceneNode, TState, bool> match, bool includeInactive)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            SceneNode node = nodes[i];
            if (node.IsDestroyPending || (!includeInactive && !node.ActiveInHierarchy))
            {
                continue;
            }

            if (match(node, state))
            {
                return node;
            }

            SceneNode? found = FindInNodes(node.ChildList, state, match, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FirstLiveComponent<T>(SceneNode node)
        where T : class
    {
        foreach (Component component in node.ComponentList)
        {
            if (component is T match && !component.IsDestroyPending)
            {
                return match;
            }
        }

        return null;
    }

    private static IEnumerable<SceneNode> EnumerateScene(Scene scene, bool includeInactive)
    {
        var stack = new Stack<SceneNode>();
        for (int i = scene.Roots.Count - 1; i >= 0; i--)
        {
            stack.Push(scene.Roots[i]);
        }

        while (stack.Count > 0)
        {
            SceneNode node = stack.Pop();
            // From the moment a node's destruction is requested, queries no longer see it.
            if (node.IsDestroyPending || (!includeInactive && !node.ActiveInHierarchy))
            {
                continue;
            }

            yield return node;
            for (int i = node.ChildList.Count - 1; i >= 0; i--)
            {
                stack.Push(node.ChildList[i]);
            }
        }
    }

    private void Place(SceneNode copy, SceneNode source, SceneNode? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent is not null)
        {
            copy.SetParent(parent, keepWorld: false);
        }
        else
        {
            copy.LocalPosition = source.Position;
            copy.LocalRotation = source.Rotation;
        }

        if (position is { } p)
        {
            copy.Position = p;
        }

        if (rotation is { } r)
        {
            copy.Rotation = r;
        }

        if (parent is null)
        {
            copy.MoveToScene(Scenes.ActiveScene);
        }
    }

    /// <summary>Restores the previously current world when disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly World? previous;
        private readonly World entered;
        private readonly EnteredContext? context;

        internal Scope(World? previous, World entered, EnteredContext? context)
        {
            this.previous = previous;
            this.entered = entered;
            this.context = context;
        }

        public void Dispose()
        {
            if (ReferenceEquals(previous, entered) || previous is null)
            {
                return;
            }

            // Nothing else changed the flow's context inside the scope: the outer context is exactly the one to go back to.
            if (context is not null && ReferenceEquals(ExecutionContext.Capture(), context.Inner))
            {
                ExecutionContext.Restore(context.Outer);
            }
            else
            {
                Ambient.Value = previous;
            }
        }
    }

    /// <summary>An execution context of a flow and the same context with this world current.</summary>
    internal sealed record EnteredContext(ExecutionContext Outer, ExecutionContext Inner);

    private void RunPhase(List<Action> phase)
    {
        // By index: a service made during a phase (a sound played from a click) adds its own phase to this list.
        for (int i = 0; i < phase.Count; i++)
        {
            Action action = phase[i];
            try
            {
                action();
            }
#pragma warning disable CA1031 // a failing frame phase is logged; the frame goes on
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "frame phase");
            }
        }
    }
}
