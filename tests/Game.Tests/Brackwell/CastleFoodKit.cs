using System.Numerics;
using BrackwellCastle.Object;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.Kitchen;
using static BrackwellCastle.Object.IOFoodObject_Brackwell;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>
/// The castle kitchen's pieces built in code on a furnished room, with built-in resources that hold
/// the chopped and cooked pictures of a carrot and a ham only, and a poof.
/// </summary>
internal sealed class CastleFoodKit
{
    public const string ChopSound = "knife chop";

    private static readonly string ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Brackwell", "Fixtures", "Resources");

    private CastleFoodKit(KitchenKit kitchen)
    {
        Kitchen = kitchen;
        Whole = Square(kitchen.World);
        Slices = Square(kitchen.World);
    }

    public KitchenKit Kitchen { get; }

    public FurnitureScene Scene => Kitchen.Scene;

    public World World => Kitchen.World;

    /// <summary>The whole picture every ingredient of the kit starts with.</summary>
    public Sprite Whole { get; }

    /// <summary>A chopped picture to set on an ingredient by hand.</summary>
    public Sprite Slices { get; }

    public static World NewWorld() => GameTestWorld.Create(GameTestWorld.Options with { ResourcesPath = ResourcesFolder });

    public static CastleFoodKit Create(World world)
    {
        var kit = new CastleFoodKit(KitchenKit.Create(world));
        kit.Scene.Prime(ChopSound);
        return kit;
    }

    /// <summary>An ingredient one unit square with its picture on its own node, registered.</summary>
    public T Ingredient<T>(string name, FoodIds foodId, Vector3 at, Action<T>? configure = null)
        where T : IOFoodObject_Brackwell, new() =>
        Scene.Add<T>(name, at, Vector2.One, configure: food =>
        {
            food.Node.With<SpriteRenderer>(r => r.Sprite = Whole);
            food.foodId = foodId;
            configure?.Invoke(food);
        });

    public IOFoodObject_Brackwell Ingredient(string name, FoodIds foodId, Vector3 at, Action<IOFoodObject_Brackwell>? configure = null) =>
        Ingredient<IOFoodObject_Brackwell>(name, foodId, at, configure);

    /// <summary>A template of a castle plate 2 × 0.4 carrying a station that counts what it is told.</summary>
    public IOPlate_Brackwell PlateTemplate(string name = "Plate") =>
        Kitchen.Template<IOPlate_Brackwell>(name, p => AddStation(p.Node), new Vector2(2f, 0.4f));

    /// <summary>A counting station 2 × 0.2 on top of <paramref name="owner"/>.</summary>
    public static CountingStation AddStation(SceneNode owner)
    {
        SceneNode station = owner.Child("Station");
        station.LocalPosition = new Vector3(0f, 0.1f, 0f);
        station.With<BoxCollider>(b => b.Size = new Vector2(2f, 0.2f));
        return station.AddComponent<CountingStation>();
    }

    /// <summary>A dish template: castle food that is never chopped.</summary>
    public IOFoodObject_Brackwell DishTemplate(string name = "Stew") =>
        Kitchen.Template<IOFoodObject_Brackwell>(name, d => d.cannotBeChopped = true);

    /// <summary>A knife 2 × 0.4 whose picture child swings, carried at 30 degrees.</summary>
    public IOKnife_Brackwell Knife(Vector3 at) =>
        Scene.Add<IOKnife_Brackwell>("Knife", at, new Vector2(2f, 0.4f), configure: k =>
        {
            k.Node.Child("Blade").With<SpriteRenderer>();
            k.rot = 30f;
        });

    public void Step(int frames = 1) => World.Step(frames);

    public static int Frames(float seconds) => KitchenKit.Frames(seconds);

    private static Sprite Square(World world)
    {
        using World.Scope scope = world.Enter();
        return new Sprite(new Texture(10, 10), new Rect(0f, 0f, 10f, 10f), new Vector2(0.5f, 0.5f));
    }
}
