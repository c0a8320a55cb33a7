using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Tests.Grounds;

/// <summary>
/// A scene 40 units wide (x −20 to 20) seen by a camera at the origin with orthographic size 5
/// (its bottom edge at y −5), with a main ground at z 50 whose bottom line is y −5.
/// </summary>
internal sealed class GroundScene : IDisposable
{
    public GroundScene(WorldOptions? options = null)
    {
        World = GameTestWorld.Create(options);
        using World.Scope scope = World.Enter();
        var built = InteractiveScene.Build(World, new InteractiveSceneLayout
        {
            RootName = "InteractiveSystem",
            Bounds = new Vector2(40f, 20f),
            GroundName = "MainGround",
        });
        built.GoLive();
        Root = built.Root;
        System = built.System;
        MainGround = Expect.NotNull(built.Ground);
        GroundHit = new AudioClip(World, "groundHit", 0.5f);
        Expect.NotNull(System.Audio).Sounds["groundHit"] = GroundHit;
    }

    public World World { get; }

    public SceneNode Root { get; }

    public InteractiveSystem System { get; }

    public IEMainGround MainGround { get; }

    public AudioClip GroundHit { get; }

    public RecordingAudioOutput Audio => World.Audio.Recording;

    public World.Scope Enter() => World.Enter();

    /// <summary>An entity on a box collider of <paramref name="size"/>, registered with the system.</summary>
    public T AddEntity<T>(string name, Vector3 position, Vector2 size, SceneNode? parent = null, bool register = true, Action<T>? configure = null)
        where T : IEntity, new()
    {
        using World.Scope scope = World.Enter();
        SceneNode node = World.CreateNode(name, parent ?? Root);
        node.Position = position;
        node.AddComponent<BoxCollider>().Size = size;
        T entity = node.AddComponent<T>();
        configure?.Invoke(entity);
        if (register)
        {
            entity.SetISystem(System);
        }

        return entity;
    }

    /// <summary>A one-unit crate (or a kind of <paramref name="kind"/>) that may be dropped on grounds, surfaces, boundaries and gaps.</summary>
    public Crate AddCrate(string name, Vector3 position, int kind = ID.SIMPLE, float size = 1f, Action<Crate>? configure = null) =>
        AddEntity<Crate>(name, position, new Vector2(size, size), configure: c =>
        {
            c.kind = kind;
            configure?.Invoke(c);
        });

    /// <summary>Steps until the object's placement move has finished (bounded).</summary>
    public void Settle(IObject iObject, int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames && iObject.moveCoroutine is not null; i++)
        {
            World.Step();
        }
    }

    public void Dispose() => World.Dispose();
}
