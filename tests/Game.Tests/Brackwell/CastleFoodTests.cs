/*
 * Checks castle ingredients from finding their pictures, through chopping, to joining two of them
 * into a dish. An ingredient is chopped by a knife or directly by SetChoppedSprite; then the ham
 * is dropped on the carrot or handed to its CombineFood. The carrot, set up by Receiver with a
 * plate template, a dish template and a list of partners, brings out a plate with the dish, and
 * both ingredients fade and then return or are removed. These stages are spread over frames, so
 * the number of frames stepped before each check matters.
 */
using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using static BrackwellCastle.Object.IOFoodObject_Brackwell;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>Castle ingredients: their pictures, chopping and the dish two of them make on a plate.</summary>
public sealed class CastleFoodTests
{
    /// <summary>
    /// These are also the places where ingredients must reappear after a dish. They lie seven units
    /// apart, so the unit squares overlap only when a test brings them together.
    /// </summary>
    private static readonly Vector3 CarrotAt = new(-3f, 0.5f, 10f);
    private static readonly Vector3 HamAt = new(4f, 0.5f, 10f);

    [Fact]
    public void An_ingredient_takes_the_pictures_named_after_it_one_without_is_reported_once_and_never_chops_and_a_cooked_one_stays_cooked()
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOFoodObject_Brackwell carrot = kit.Ingredient("Carrot", FoodIds.CARROT, CarrotAt);
        IOFruitObject_Brackwell tomato = kit.Ingredient<IOFruitObject_Brackwell>("Tomato", FoodIds.TOMATO, HamAt);
        // A second tomato of another type needs the same missing picture, which shows that the
        // warning comes once and not once per ingredient.
        kit.Ingredient("Tomato", FoodIds.TOMATO, new Vector3(6f, 0.5f, 10f));

        Assert.NotNull(carrot.choppedSprite);
        Assert.NotNull(carrot.cookedSprite);
        Assert.Same(kit.Whole, carrot.originalSprite);
        Assert.Equal(ID.FRUIT, tomato.id);
        Assert.Null(tomato.choppedSprite);
        Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("FoodItems/TomatoChopped", StringComparison.Ordinal));
        // Without a chopped picture the call must leave the whole one in place.
        tomato.SetChoppedSprite();
        Assert.Same(kit.Whole, Expect.NotNull(tomato.spriteRenderer).Sprite);

        // The order matters: the request to chop comes after cooking, and must neither change the
        // picture nor play the sound.
        carrot.SetCookedSprite();
        carrot.SetChoppedSprite();
        Assert.True(carrot.ShowsCooked);
        Assert.DoesNotContain(CastleFoodKit.ChopSound, kit.Scene.Audio.StartedClips());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_knife_dragged_by_a_finger_over_castle_food_swings_then_chops_it_once_with_one_chop(bool fruit)
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOFoodObject_Brackwell food = fruit
            ? kit.Ingredient<IOFruitObject_Brackwell>("Ham", FoodIds.HAM, HamAt)
            : kit.Ingredient("Ham", FoodIds.HAM, HamAt);
        kit.Knife(new Vector3(0f, 0.2f, 10f));

        // The lift raises the knife 1.5 above the finger: held there, the knife lies over the food.
        world.Touch(0).AtWorld(new Vector2(0f, 0.2f)).MoveToWorld(new Vector2(HamAt.X, HamAt.Y - 1.5f), 10).Hold(60).Release();

        // The hold of 60 frames leaves time for two swings of 25, so a single sound shows that
        // food already chopped is not chopped again.
        Assert.True(food.ShowsChopped);
        Assert.Single(kit.Scene.Audio.StartedClips(), static c => c == CastleFoodKit.ChopSound);
    }

    /// <summary>
    /// Steps one frame at a time to pin down the swing: 24 frames of movement, a 25th that returns
    /// the blade and readies the cut, and a 26th whose hover chops.
    /// </summary>
    [Fact]
    public void One_swing_takes_25_frames_however_often_it_hovers_and_only_the_hover_after_it_chops()
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOFoodObject_Brackwell carrot = kit.Ingredient("Carrot", FoodIds.CARROT, CarrotAt);
        IOKnife_Brackwell knife = kit.Knife(new Vector3(0f, 0.2f, 10f));
        knife.OnSelected();
        var angles = new List<float>();
        // Stands in for a finger by hovering in every frame. The angles below must run through
        // undisturbed, so a hover during a swing may not restart it.
        world.Node("Hover").AddComponent<FrameAction>().run = () => knife.OnHover(carrot);

        for (int frame = 0; frame < 24; frame++)
        {
            kit.Step();
            angles.Add(Angle(knife));
        }

        // The angle climbs by 5 from 90 to 140 in 11 frames, then falls by 5 from 141.2 to 81.2 in
        // 13, which makes the 24 readings.
        float[] swing = [90f, 95f, 100f, 105f, 110f, 115f, 120f, 125f, 130f, 135f, 140f, 141.2f, 136.2f, 131.2f, 126.2f, 121.2f, 116.2f, 111.2f, 106.2f, 101.2f, 96.2f, 91.2f, 86.2f, 81.2f];
        Assert.Equal(swing, angles, static (a, b) => MathF.Abs(a - b) < 0.01f);
        // In frame 25 the blade is back at the 30 degrees the kit gave the knife and cut is set,
        // but the food is still whole.
        kit.Step();
        Assert.Equal(30f, Angle(knife), 0.01f);
        Assert.True(knife.cut);
        Assert.False(carrot.ShowsChopped);

        // The next hover uses up the cut and starts another swing in the same frame.
        kit.Step();
        Assert.True(carrot.ShowsChopped);
        Assert.False(knife.cut);
        Assert.True(knife.IsSwinging);
        // Letting go must end that new swing and restore the resting angle at once, without
        // another step.
        knife.OnReleased();
        Assert.False(knife.IsSwinging);
        Assert.Equal(30f, Angle(knife), 0.01f);
    }

    /// <summary>
    /// Follows a dish through its whole course: plate at the drop, dish within three frames,
    /// ingredients invisible after a second, and back at their places two seconds later.
    /// </summary>
    [Fact]
    public void A_chopped_ingredient_dropped_on_one_that_lists_it_makes_the_dish_on_a_new_plate_and_both_come_back_whole_two_seconds_after_fading()
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOPlate_Brackwell plateTemplate = kit.PlateTemplate();
        IOFoodObject_Brackwell stew = kit.DishTemplate();
        IOFoodObject_Brackwell carrot = Receiver(kit, plateTemplate, stew);
        IOFoodObject_Brackwell ham = kit.Ingredient("Ham", FoodIds.HAM, HamAt);
        carrot.SetChoppedSprite();
        ham.SetChoppedSprite();

        // The offset of (0.3, 0.2) keeps the ham's centre within the carrot's unit square, which
        // reaches 0.5 to each side.
        kit.Scene.Drop(ham, new Vector2(CarrotAt.X + 0.3f, CarrotAt.Y + 0.2f));
        IOPlate_Brackwell plate = Assert.Single(Live<IOPlate_Brackwell>(world));
        Assert.Same(kit.Scene.System, Expect.NotNull(plate.Station).iSystem);
        kit.Step(3);
        IOFoodObject_Brackwell dish = Assert.Single(Live<IOFoodObject_Brackwell>(world), static f => f.Name == "Stew");
        Assert.Same(plate.Station, dish.parent);
        Assert.NotNull(dish.GetComponentInChildren<ParticleEmitter>());
        // The kit's resources have no shine effect, so the failed lookup is logged, and it must be
        // logged once only.
        Assert.Single(world.Log.Lines, static l => l.Message.Contains("Prefabs/ShineEffect", StringComparison.Ordinal));

        // Dropped again while both fade, the ham makes no second dish.
        kit.Scene.Drop(ham, new Vector2(CarrotAt.X + 0.3f, CarrotAt.Y + 0.2f));
        kit.Step(CastleFoodKit.Frames(1f));
        Assert.Equal(0f, Expect.NotNull(carrot.spriteRenderer).Color.A, 0.001f);
        Assert.Equal(0f, Expect.NotNull(ham.spriteRenderer).Color.A, 0.001f);
        // Two seconds for the return, with two frames to spare for rounding.
        kit.Step(CastleFoodKit.Frames(2f) + 2);

        Assert.Single(Live<IOFoodObject_Brackwell>(world), static f => f.Name == "Stew");
        Assert.Single(Live<IOPlate_Brackwell>(world));
        // Both must be as they were before chopping: picture, opacity and scale, and free to
        // combine again.
        foreach ((IOFoodObject_Brackwell food, Vector3 start) in new[] { (carrot, CarrotAt), (ham, HamAt) })
        {
            Assert.Equal(start.X, food.Position.X, 0.001f);
            Assert.Same(kit.Whole, Expect.NotNull(food.spriteRenderer).Sprite);
            Assert.Equal(1f, food.spriteRenderer.Color.A);
            Assert.Equal(Vector3.One, food.Node.LocalScale);
            Assert.False(food.IsCombining);
        }
    }

    [Fact]
    public void The_dish_is_set_on_a_real_plate_station_which_then_holds_it()
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOPlate_Brackwell plateTemplate = kit.Kitchen.Template<IOPlate_Brackwell>("Plate", static p =>
        {
            // This plate carries the game's own station in place of the counting one, on a thin
            // collider at its top.
            SceneNode top = p.Node.Child("Top");
            top.LocalPosition = new Vector3(0f, 0.1f, 0f);
            top.With<PlayIsles.Engine.Physics.BoxCollider>(b => b.Size = new Vector2(2f, 0.2f));
            top.AddComponent<IEPlate_Brackwell>();
        }, new Vector2(2f, 0.4f));
        IOFoodObject_Brackwell carrot = Receiver(kit, plateTemplate, kit.DishTemplate());
        IOFoodObject_Brackwell ham = kit.Ingredient("Ham", FoodIds.HAM, HamAt);
        carrot.SetChoppedSprite();
        ham.SetChoppedSprite();

        // Calling CombineFood directly leaves out the drag and the drop, so the test depends only
        // on what happens to the dish.
        carrot.CombineFood(ham);
        kit.Step(3);

        IEPlate_Brackwell station = Assert.Single(world.FindAll<IEPlate_Brackwell>(), static s => s.Node.ActiveInHierarchy);
        IOFoodObject_Brackwell dish = Assert.Single(Live<IOFoodObject_Brackwell>(world), static f => f.Name == "Stew");
        // The link is checked from both ends, since the dish and the station each hold a reference
        // to the other.
        Assert.Same(station, dish.parent);
        Assert.Same(dish, station.child);
        Assert.True(dish.cannotBeChopped);
    }

    /// <summary>
    /// The rows in order: a chopped carrot combines; a whole one does not; a whole one that cannot
    /// be chopped does; a chopped one with an empty list does not.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, false)]
    public void Only_two_chopped_ingredients_combine_one_that_cannot_be_chopped_counts_as_chopped_and_only_the_receiver_s_list_counts(
        bool receiverChopped, bool receiverCannotBeChopped, bool receiverListsIt, bool dish)
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOFoodObject_Brackwell carrot = Receiver(kit, kit.PlateTemplate(), kit.DishTemplate(), c =>
        {
            c.cannotBeChopped = receiverCannotBeChopped;
            // The carrot that cannot be chopped has a chopped picture but is never told to show
            // it, so only its flag can let it combine.
            c.choppedSprite = receiverCannotBeChopped ? kit.Slices : null;
            c.interactWithFoodId = receiverListsIt ? [FoodIds.HAM] : [];
        });
        // The ham lists the carrot in every row. The last row still gives no dish, so the list of
        // the ingredient being dropped has no say.
        IOFoodObject_Brackwell ham = kit.Ingredient("Ham", FoodIds.HAM, HamAt, h => h.interactWithFoodId = [FoodIds.CARROT]);
        ham.SetChoppedSprite();
        if (receiverChopped)
        {
            carrot.SetChoppedSprite();
        }

        kit.Scene.Drop(ham, new Vector2(CarrotAt.X, CarrotAt.Y + 0.2f));
        kit.Step(3);

        Assert.Equal(dish, Live<IOFoodObject_Brackwell>(world).Any(static f => f.Name == "Stew"));
        // Three frames in, the ingredients are still fading, so the flag is on exactly when a dish
        // was made.
        Assert.Equal(dish, carrot.IsCombining);
    }

    [Fact]
    public void An_ingredient_that_does_not_come_back_after_a_dish_is_removed_whole_and_one_held_meanwhile_stays_in_the_finger()
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOFoodObject_Brackwell carrot = Receiver(kit, kit.PlateTemplate(), kit.DishTemplate(), c => c.canBeSpawned = false);
        IOFoodObject_Brackwell ham = kit.Ingredient("Ham", FoodIds.HAM, HamAt);
        carrot.SetChoppedSprite();
        ham.SetChoppedSprite();
        // Taken while the carrot still exists, so that its destruction can be checked afterwards.
        SceneNode carrotNode = carrot.Node;

        carrot.CombineFood(ham);
        // The ham is picked up while it fades and is held near x 1 through the time at which it
        // would otherwise return to x 4.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(HamAt.X, HamAt.Y)).MoveToWorld(new Vector2(1f, 1f), 10).Hold(50);
        float farthest = 0f;
        for (int frame = 0; frame < CastleFoodKit.Frames(3f); frame++)
        {
            kit.Step();
            // Keeps the largest x seen, so even a single frame back at x 4 would fail the check
            // after the loop.
            farthest = MathF.Max(farthest, ham.Position.X);
        }

        Assert.Equal(1f, farthest, 0.2f);

        Assert.True(carrotNode.IsDestroyed);
        Assert.Equal(1f, Expect.NotNull(ham.spriteRenderer).Color.A);
        Assert.True(ham.IsSelected);
        Assert.Null(ham.parent);
        // After the release the ham gets 60 more frames, to show that no late return or removal is
        // still waiting for it.
        finger.Release();
        kit.Step(60);
        Assert.False(ham.IsDestroyed);
        Assert.Equal(1f, ham.Position.X, 0.2f);
    }

    /// <summary>
    /// The carrot that receives the other ingredient. The extra configure runs last, so a test can
    /// replace the defaults, for instance the list of partners with an empty one.
    /// </summary>
    private static IOFoodObject_Brackwell Receiver(CastleFoodKit kit, IOPlate_Brackwell plate, IOFoodObject_Brackwell dish, Action<IOFoodObject_Brackwell>? configure = null) =>
        kit.Ingredient("Carrot", FoodIds.CARROT, CarrotAt, c =>
        {
            c.plate = plate;
            c.preparedFood = dish;
            c.interactWithFoodId = [FoodIds.HAM];
            configure?.Invoke(c);
        });

    /// <summary>
    /// Reads the swinging child and not the knife's own node, in degrees about z.
    /// </summary>
    private static float Angle(IOKnife_Brackwell knife) => Quat.ToEuler(Expect.NotNull(knife.childTransform).Rotation).Z;

    /// <summary>
    /// Counts only active objects under the root named Room, so that templates kept inactive or
    /// elsewhere are not taken for plates and dishes in play.
    /// </summary>
    private static List<T> Live<T>(World world)
        where T : PlayIsles.Engine.Component => world.FindAll<T>().Where(static c => c.Node.ActiveInHierarchy && c.Node.Root.Name == "Room").ToList();
}
