using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.SimpleObjects;

/// <summary>
/// A scene built in code: a root "Interactive" with the interactive system and a box as large as
/// the view of its camera at (0, 0, −50), 17.8 × 10 units, so the camera never scrolls; and a main
/// ground whose bottom line is the view's bottom edge (y −5). Content is authored under the
/// inactive root and then activated.
/// </summary>
internal sealed class PropsScene
{
    private readonly InteractiveScene built;

    private PropsScene(InteractiveScene built)
    {
        this.built = built;
    }

    public World World => built.World;

    public SceneNode Root => built.Root;

    public InteractiveSystem System => built.System;

    public static PropsScene Create(World world, Action<PropsScene>? author = null)
    {
        var scene = new PropsScene(InteractiveScene.Build(world, new InteractiveSceneLayout
        {
            Bounds = new Vector2(16f / 9f * 10f, 10f),
            GroundName = "MainGround",
        }));
        author?.Invoke(scene);
        scene.built.GoLive();
        return scene;
    }

    /// <summary>An object with a box of <paramref name="size"/> at the world <paramref name="position"/>, configured before it is created.</summary>
    public T Add<T>(string name, Vector3 position, Vector2 size, Action<T>? configure = null, SceneNode? parent = null)
        where T : IEntity, new()
    {
        return built.AddEntity(name, position, size, parent, configure);
    }

    /// <summary>A static tappable object whose states are shown by child nodes of the given names.</summary>
    public IOSimpleTap AddSwitch(string name, Vector3 position, params string[] stateNodes) =>
        Add<IOSimpleTap>(name, position, new Vector2(2f, 2f), tap =>
        {
            tap.isStatic = true;
            tap.States = [.. stateNodes.Select(s => World.Node(s, tap.Node))];
        });

    /// <summary>Runs the load sequence with <paramref name="config"/> (none: no scene file, no handler) to its end.</summary>
    public void Load(JsonObject? config = null, int maxFrames = 1000) => built.Load(config ?? [], maxFrames);

    /// <summary>A tap at the world point: pressed and lifted a frame later.</summary>
    public void Tap(Vector2 worldPoint) => World.Touch(0).AtWorld(worldPoint).Release();

    public List<string> StartedClips() => World.Audio.Recording.StartedClips();
}
