using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

/// <summary>
/// A scene built in code: a root "Interactive" carrying the interactive system and a 10 × 10 box
/// covering the scene, a camera at (0, 0, -50) showing 17.8 × 10 units, and a main ground. The
/// tree is authored under the inactive root, so every creation step sees the values set on it.
/// </summary>
internal sealed class CoreScene
{
    /// <summary>Where a main ground stands when drop tests must not find it under their objects.</summary>
    public static readonly Vector3 OutOfTheWay = new(1000f, 20f, 50f);

    private readonly InteractiveScene built;

    private CoreScene(InteractiveScene built)
    {
        this.built = built;
    }

    public World World => built.World;

    public SceneNode Root => built.Root;

    public InteractiveSystem System => built.System;

    public Camera Camera => built.Camera;

    public IEMainGround Ground => Expect.NotNull(built.Ground);

    /// <summary>What the probes were asked, in order.</summary>
    public List<string> Journal { get; } = [];

    /// <summary>A scene whose main ground only notes that it was asked, standing away from everything.</summary>
    public static CoreScene Create(World world, Action<CoreScene>? author = null)
    {
        CoreScene scene = Create<ProbeMainGround>(world, OutOfTheWay, author);
        ((ProbeMainGround)scene.Ground).journal = scene.Journal;
        return scene;
    }

    /// <summary>A scene with a main ground of the given type at <paramref name="groundPosition"/> (50 × 50 units).</summary>
    public static CoreScene Create<TGround>(World world, Vector3 groundPosition, Action<CoreScene>? author = null)
        where TGround : IEMainGround, new()
    {
        var scene = new CoreScene(InteractiveScene.Build<TGround>(world, new InteractiveSceneLayout { GroundPosition = groundPosition }));
        author?.Invoke(scene);
        scene.built.GoLive();
        return scene;
    }

    /// <summary>An object of <paramref name="size"/> at the world <paramref name="position"/>, under <paramref name="parent"/> or the root.</summary>
    public T AddObject<T>(string name, Vector3 position, Vector2 size, SceneNode? parent = null)
        where T : IObject, new()
    {
        T made = AddEntity<T>(name, position, size, parent);
        if (made is ProbeObject probe)
        {
            probe.journal = Journal;
        }

        return made;
    }

    /// <summary>An entity with a box collider of <paramref name="size"/> at the world <paramref name="position"/>.</summary>
    public T AddEntity<T>(string name, Vector3 position, Vector2 size, SceneNode? parent = null)
        where T : IEntity, new()
    {
        T entity = built.AddEntity<T>(name, position, size, parent);
        if (entity is ProbeEntity probe)
        {
            probe.journal = Journal;
        }

        return entity;
    }

    /// <summary>A registered receiver of the given kind.</summary>
    public ProbeEntity Receiver(string name, int kind, Vector3 position, Vector2 size, bool takes = false)
    {
        ProbeEntity receiver = AddEntity<ProbeEntity>(name, position, size);
        receiver.kind = kind;
        receiver.takes = takes;
        receiver.SetISystem(System);
        return receiver;
    }

    /// <summary>A registered probe object of the given kind, accepting the listed kinds.</summary>
    public ProbeObject Probe(string name, Vector3 position, Vector2 size, params int[] accepts)
    {
        ProbeObject probe = AddObject<ProbeObject>(name, position, size);
        probe.accepts = accepts;
        probe.SetISystem(System);
        return probe;
    }

    /// <summary>A registered copy of the bundle's template with that GUID at the world <paramref name="position"/>.</summary>
    public IObject Spawn(string guid, Vector3 position)
    {
        IObject template = Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<IObject>(guid) ?? throw new InvalidOperationException("No template " + guid);
        IObject made = World.Instantiate(template, Root, position);
        made.SetISystem(System);
        return made;
    }

    /// <summary>Runs the load sequence with <paramref name="config"/> to its end; returns the frames it took.</summary>
    public int Load(JsonObject config, int maxFrames = 1000) => built.Load(config, maxFrames);

    /// <summary>Gives the scene's sound manager the effects objects play, so that playing them by name is heard.</summary>
    public void PrimeSounds()
    {
        foreach (string name in new[] { "release", "groundHit", "pick up" })
        {
            Expect.NotNull(System.Audio).Sounds[name] = new AudioClip(World, name, 0.25f);
        }
    }

    public List<string> StartedClips() => World.Audio.Recording.StartedClips();
}
