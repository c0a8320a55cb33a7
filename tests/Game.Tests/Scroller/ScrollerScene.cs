using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Scroller;

/// <summary>
/// A scene built in code: a system whose box covers the scene (60 units wide unless given), a main camera
/// at the origin showing 17.8 x 10 world units on the game's 1280 x 720 screen (72 pixels a unit), and a
/// main ground. The content callback adds nodes under the system before the scene goes live.
/// </summary>
internal sealed class ScrollerScene
{
    public const float PixelsPerUnit = 72f;
    public const float ViewWidth = 1280f / PixelsPerUnit;
    public const float Width = 60f;

    /// <summary>How far either side of the middle the camera goes in a scene of the default width.</summary>
    public const float Reach = (Width - ViewWidth) / 2f;

    private ScrollerScene(World world, SceneNode root, InteractiveSystem system, Camera camera)
    {
        World = world;
        Root = root;
        System = system;
        Camera = camera;
    }

    public World World { get; }

    public SceneNode Root { get; }

    public InteractiveSystem System { get; }

    public Camera Camera { get; }

    public IOScrollingObject Scroller => Expect.NotNull(System.scrollingListner);

    public float CameraX => Camera.Node.Position.X;

    public float CameraY => Camera.Node.Position.Y;

    public static ScrollerScene Build(
        World world,
        float width = Width,
        float height = 30f,
        float offsetX = 0f,
        float[]? tracks = null,
        Action<SceneNode, InteractiveSystem>? content = null)
    {
        SceneNode root = world.Node("Level").Inactive();
        var built = InteractiveScene.Build(world, new InteractiveSceneLayout
        {
            Bounds = new Vector2(width, height),
            BoundsOffset = new Vector2(offsetX, 0f),
            GroundPosition = new Vector3(0f, -4f, 0f),
            GroundSize = new Vector2(width, 2f),
        }, root.Child("System"));
        SceneNode systemNode = built.Root;
        InteractiveSystem system = built.System;
        if (tracks is not null)
        {
            system.multilevelCameraTracks = tracks;
        }

        content?.Invoke(systemNode, system);
        built.GoLive();
        root.SetActive(true);
        return new ScrollerScene(world, root, system, built.Camera);
    }

    /// <summary>Adds a simple draggable object with a unit box at the local point.</summary>
    public static IOSimple AddObject(SceneNode parent, Vector2 at)
    {
        SceneNode node = parent.Child("Toy");
        node.LocalPosition = new Vector3(at, 0f);
        node.AddComponent<BoxCollider>();
        return node.AddComponent<IOSimple>();
    }

    /// <summary>Runs the system's load sequence with the configuration and steps a frame.</summary>
    public void Load(JsonNode? config)
    {
        IEnumerator sequence = System.OnSceneLoaded(config);
        System.StartRoutine(sequence);
        World.Step();
    }

    /// <summary>The screen point over the world point, through the camera where it is now.</summary>
    public Vector2 ScreenOf(Vector2 worldPoint) => Camera.WorldToScreen(worldPoint);
}
