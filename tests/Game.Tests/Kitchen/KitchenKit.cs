using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Kitchen;

/// <summary>
/// Kitchen pieces built in code on a furnished room: food templates kept on an inactive shelf (as
/// templates of a bundle are never live), glasses whose liquid and mask are one-unit sprites, and
/// animators whose one state lasts a given time.
/// </summary>
internal sealed class KitchenKit
{
    public static readonly Color Orange = new(1f, 0.5f, 0f, 1f);

    private readonly SceneNode templates;

    private KitchenKit(FurnitureScene scene)
    {
        Scene = scene;
        templates = scene.World.Node("Templates").Inactive();
    }

    public FurnitureScene Scene { get; }

    public World World => Scene.World;

    public static KitchenKit Create(World world) => new(FurnitureScene.Create(world));

    /// <summary>A template of food, one unit square unless given.</summary>
    public T Template<T>(string name, Action<T>? configure = null, Vector2? size = null)
        where T : IObject, new()
    {
        SceneNode node = World.Node(name, templates);
        node.With(out BoxCollider box);
        box.Size = size ?? Vector2.One;
        node.Child("Picture").With<SpriteRenderer>();
        T entity = node.AddComponent<T>();
        entity.SetGUID("guid-" + name);
        configure?.Invoke(entity);
        return entity;
    }

    /// <summary>Food in the room, registered, one unit square, with a picture.</summary>
    public IOEatableAdvanced Food(string name, Vector3 position, Action<IOEatableAdvanced>? configure = null) =>
        Scene.Add<IOEatableAdvanced>(name, position, Vector2.One, configure: food =>
        {
            food.Node.Child("Picture").With<SpriteRenderer>();
            food.SetGUID("guid-" + name);
            configure?.Invoke(food);
        });

    /// <summary>
    /// A glass 1 × 2 at <paramref name="position"/> whose liquid is a one-unit square 0.5 below its
    /// centre, masked by a one-unit mask.
    /// </summary>
    public IOGlass Glass(string name, Vector3 position, bool withMask = true, bool withFiller = true) =>
        Scene.Add<IOGlass>(name, position, new Vector2(1f, 2f), configure: glass =>
        {
            if (withFiller)
            {
                SceneNode liquid = glass.Node.Child(IOLiquidCarrier.FillerName);
                liquid.LocalPosition = new Vector3(0f, -0.5f, -0.01f);
                liquid.With<SpriteRenderer>(r => r.Sprite = Square(new Vector2(0.5f, 0.5f)));
            }

            if (withMask)
            {
                SceneNode mask = glass.Node.Child("Mask");
                mask.LocalPosition = new Vector3(0f, 0.5f, 0f);
                mask.With<SpriteMask>(m => m.Sprite = Square(new Vector2(0.5f, 0.5f)));
            }
        });

    /// <summary>An animator whose default (and only other) state lasts <paramref name="seconds"/>.</summary>
    public static Animator Animated(SceneNode node, string state, float seconds)
    {
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState(state, seconds);
        layer.defaultState = state;
        return node.AddComponent<Animator>().With(a => a.Controller = controller);
    }

    /// <summary>An entity of the given kind in the room: a mouth, for one.</summary>
    public KindProbe Probe(string name, int kind, Vector3 position, Vector2 size) =>
        Scene.Add<KindProbe>(name, position, size, configure: p => p.kind = kind);

    public void Step(int frames = 1) => World.Step(frames);

    public static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    private Sprite Square(Vector2 pivot) => new(new Texture(100, 100), new Rect(0f, 0f, 100f, 100f), pivot);
}

internal static class AnimatorSetup
{
    public static Animator With(this Animator animator, Action<Animator> configure)
    {
        configure(animator);
        return animator;
    }
}

/// <summary>An entity that only carries a kind.</summary>
public sealed class KindProbe : IEntity
{
    public int kind;

    public override void Init() => id = kind;
}
