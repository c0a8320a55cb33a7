using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests;

/// <summary>
/// The scene every interactive test builds in code: an inactive root carrying the interactive system
/// and a box covering the scene, a main camera at (0, 0, −50) under it, and a main ground. Content is
/// authored under the inactive root, then <see cref="GoLive"/> activates it, so every creation step
/// sees the authored values.
/// </summary>
internal sealed class InteractiveScene
{
    private InteractiveScene(World world, SceneNode root, InteractiveSystem system, Camera camera, IEMainGround? ground)
    {
        World = world;
        Root = root;
        System = system;
        Camera = camera;
        Ground = ground;
    }

    public World World { get; }

    /// <summary>The node carrying the interactive system.</summary>
    public SceneNode Root { get; }

    public InteractiveSystem System { get; }

    public Camera Camera { get; }

    /// <summary>The main ground, unless the layout has none.</summary>
    public IEMainGround? Ground { get; }

    public static InteractiveScene Build(World world, InteractiveSceneLayout? layout = null, SceneNode? root = null) =>
        Build<IEMainGround>(world, layout, root);

    /// <summary>
    /// Builds the scene with a main ground of type <typeparamref name="TGround"/> on <paramref name="root"/>
    /// (made inactive), or on a new root of the active scene named as the layout says.
    /// </summary>
    public static InteractiveScene Build<TGround>(World world, InteractiveSceneLayout? layout = null, SceneNode? root = null)
        where TGround : IEMainGround, new()
    {
        ArgumentNullException.ThrowIfNull(world);
        layout ??= new InteractiveSceneLayout();
        root = (root ?? world.Node(layout.RootName)).Inactive();

        root.With<BoxCollider>(b => (b.Size, b.Offset) = (layout.Bounds, layout.BoundsOffset));

        SceneNode cameraNode = root.Child("Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -50f);
        cameraNode.With(out Camera camera);
        camera.OrthographicSize = layout.CameraSize;

        TGround? ground = null;
        if (layout.GroundPosition is Vector3 groundPosition)
        {
            SceneNode groundNode = root.Child(layout.GroundName);
            groundNode.LocalPosition = groundPosition;
            groundNode.With<BoxCollider>(b => b.Size = layout.GroundSize);
            ground = groundNode.AddComponent<TGround>();
        }

        InteractiveSystem system = layout.System is { } make ? make(root) : root.AddComponent<InteractiveSystem>();
        system.mainGround = ground;
        return new InteractiveScene(world, root, system, camera, ground);
    }

    /// <summary>Activates the scene: its creation steps run with what was authored.</summary>
    public void GoLive() => Root.SetActive(true);

    /// <summary>An entity on a box collider of <paramref name="size"/> at the world <paramref name="position"/>, configured before it is created; not registered.</summary>
    public T AddEntity<T>(string name, Vector3 position, Vector2 size, SceneNode? parent = null, Action<T>? configure = null)
        where T : IEntity, new()
    {
        SceneNode node = World.Node(name, parent ?? Root);
        node.Position = position;
        node.With<BoxCollider>(b => b.Size = size);
        T entity = node.AddComponent<T>();
        configure?.Invoke(entity);
        return entity;
    }

    /// <summary>Runs the system's load sequence with <paramref name="config"/> to its end; returns the frames it took.</summary>
    public int Load(JsonNode? config, int maxFrames = 1000)
    {
        Routine? running = System.StartRoutine(System.OnSceneLoaded(config));
        int frames = 0;
        while (running is not null && !running.IsDone)
        {
            if (frames == maxFrames)
            {
                throw new InvalidOperationException($"The load sequence did not finish within {maxFrames} frames.");
            }

            World.Step();
            frames++;
        }

        return frames;
    }
}
