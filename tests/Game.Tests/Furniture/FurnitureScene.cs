using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Furniture;

/// <summary>
/// A room built in code: a root "Room" carrying the interactive system and a 40 × 20 box covering
/// the scene, a camera at (0, 0, -50) showing 10 units from y -5 to 5, and a floor (the main
/// ground) 40 wide along the bottom of the view, from y -5 to 0, at z 50. The scene's furniture is
/// authored under the inactive root by <c>author</c>, so every creation step sees its values.
/// </summary>
internal sealed class FurnitureScene
{
    private readonly InteractiveScene built;

    private FurnitureScene(InteractiveScene built)
    {
        this.built = built;
    }

    public World World => built.World;

    public SceneNode Root => built.Root;

    public InteractiveSystem System => built.System;

    public IEMainGround Floor => Expect.NotNull(built.Ground);

    public RecordingAudioOutput Audio => World.Audio.Recording;

    public static FurnitureScene Create(World world, Action<FurnitureScene>? author = null, Func<SceneNode, InteractiveSystem>? system = null)
    {
        var scene = new FurnitureScene(InteractiveScene.Build(world, new InteractiveSceneLayout
        {
            RootName = "Room",
            Bounds = new Vector2(40f, 20f),
            GroundName = "Floor",
            GroundPosition = new Vector3(0f, -2.5f, 50f),
            GroundSize = new Vector2(40f, 5f),
            System = system,
        }));
        scene.Floor.width = 40f;
        scene.Floor.height = 5f;
        author?.Invoke(scene);
        scene.built.GoLive();
        return scene;
    }

    /// <summary>An entity on a box collider of <paramref name="size"/> at the world <paramref name="position"/>, not yet registered.</summary>
    public T Author<T>(string name, Vector3 position, Vector2 size, SceneNode? parent = null, Action<T>? configure = null)
        where T : IEntity, new()
    {
        return built.AddEntity(name, position, size, parent, configure);
    }

    /// <summary>Like <see cref="Author{T}"/>, registered with the system at once (its <c>Init</c> runs).</summary>
    public T Add<T>(string name, Vector3 position, Vector2 size, SceneNode? parent = null, Action<T>? configure = null)
        where T : IEntity, new()
    {
        T entity = Author(name, position, size, parent, configure);
        entity.SetISystem(System);
        return entity;
    }

    /// <summary>A plain object of <paramref name="size"/> (one unit square unless given).</summary>
    public IOSimple Cup(string name, Vector3 position, Vector2? size = null, Action<IOSimple>? configure = null) =>
        Add(name, position, size ?? Vector2.One, configure: configure);

    /// <summary>Lets the object go at <paramref name="at"/> (x and y; at the drag depth) the way a finger does, after a pick-up.</summary>
    public void Drop(IObject iObject, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(iObject);
        iObject.SetParent(null, null);
        iObject.Position = new Vector3(at, InteractiveSystem.DRAG_Z_ORDER);
        iObject.OnReleased();
    }

    /// <summary>Steps until the object's placement move or fall has finished (bounded).</summary>
    public void Settle(IObject iObject, int maxFrames = 300)
    {
        ArgumentNullException.ThrowIfNull(iObject);
        for (int i = 0; i < maxFrames && iObject.moveCoroutine is not null; i++)
        {
            World.Step();
        }
    }

    /// <summary>Gives the scene's sound manager clips of these names, as if objects had resolved them.</summary>
    public void Prime(params string[] names)
    {
        foreach (string name in names)
        {
            Expect.NotNull(System.Audio).Sounds[name] = new AudioClip(World, name, 0.25f);
        }
    }

    /// <summary>Runs the play-mode load sequence of <paramref name="sceneId"/> to its end.</summary>
    public void Load(string sceneId, int maxFrames = 2000) =>
        built.Load(new JsonObject { ["sceneId"] = sceneId, ["playMode"] = true }, maxFrames);
}
