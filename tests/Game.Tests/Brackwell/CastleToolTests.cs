/*
 * Checks the castle's tools: a pin that rolls dough flat, a dispenser that hands out copies, and a
 * plate and a board that are saved with what lies on them. The dough tests place the pin with Roll
 * and call its hover method directly, then step the world so that the fade can finish. The
 * dispenser test uses real fingers in the world. The plate and board test adds templates to a
 * bundle, opens it, and only then makes objects by guid, because Make finds its templates there.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Grindlewick;
using static BrackwellCastle.Object.IOFoodObject_Brackwell;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>The rolling pin and the dough, the dispenser, and the plate and board that carry their own station.</summary>
public sealed class CastleToolTests
{
    /// <summary>
    /// The dough is 1 high, so with its origin at y 0.5 it stands on the line y 0.
    /// </summary>
    private static readonly Vector3 DoughAt = new(0f, 0.5f, 10f);

    [Fact]
    public void Seven_steps_over_a_dough_through_its_middle_or_along_its_edges_roll_it_once_into_one_flat_dough_however_often_it_is_rolled_while_it_fades()
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOEatableItem flatTemplate = kit.Kitchen.Template<IOEatableItem>("FlatDough");
        IODough_Brackwell dough = Dough(kit, "Dough", DoughAt, d => d.plainDough = flatTemplate);
        IORoller_Brackwell roller = kit.Scene.Add<IORoller_Brackwell>("Roller", new Vector3(6f, 0.5f, 9f), new Vector2(3f, 0.4f), configure: r =>
            r.Node.Child("Picture").With<SpriteRenderer>());

        // Above the ball the pin rolls nothing; through its middle and over its top it does.
        Roll(roller, dough, 1.2f, 20);
        Assert.Equal(0, roller.count);
        // The heights 0.3, 0.9 and −0.3 all count: 3 + 3 = 6 steps do not start the fade, the
        // seventh does, and the count goes back to 0.
        Roll(roller, dough, 0.3f, 3);
        Roll(roller, dough, 0.9f, 3);
        Assert.False(dough.IsFading);
        Roll(roller, dough, -0.3f, 1);
        Assert.True(dough.IsFading);
        Assert.Equal(0, roller.count);
        Assert.NotNull(dough.GetComponentInChildren<ParticleEmitter>());

        kit.Step(10);
        // Fourteen more steps would be enough for two further rolls, but a dough that is already
        // fading must not start another burst of particles or make a second flat dough.
        Roll(roller, dough, 0.9f, 14);
        Assert.Single(dough.GetComponentsInChildren<ParticleEmitter>());
        kit.Step(CastleFoodKit.Frames(1f) + 2);

        Assert.False(dough.Node.ActiveSelf);
        // Only active items are counted, so the check is about flat dough that is present in the
        // scene.
        IOEatableItem flat = Assert.Single(world.FindAll<IOEatableItem>(), static f => f.Node.ActiveInHierarchy);
        Assert.Equal("FlatDough", flat.Name);
        Assert.Same(kit.Scene.System, flat.iSystem);
        Assert.True(flat.spawnable);
        Assert.Equal(DoughAt.X, flat.Position.X, 0.001f);
    }

    /// <summary>
    /// The scene file puts an object back under the node it stood under: a flat dough made under the
    /// drawer that held the dough, yet held by nothing, came back held by the drawer.
    /// </summary>
    [Fact]
    public void A_flat_dough_rolled_out_on_a_drawer_stands_under_what_holds_it_and_loose_under_the_scene()
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOEatableItem flatTemplate = kit.Kitchen.Template<IOEatableItem>("FlatDough");
        IEDrawerShelf_Brackwell drawer = kit.Scene.Add<IEDrawerShelf_Brackwell>("Drawer", new Vector3(0f, -0.5f, 20f), new Vector2(6f, 1f));
        IODough_Brackwell dough = Dough(kit, "Dough", DoughAt, d => d.plainDough = flatTemplate);
        // The drawer is given the dough directly, without a drag; the steps after it let the dough
        // come to rest.
        Assert.True(drawer.OnHandleInteractee(dough));
        kit.Step(60);

        // Called directly, so this test needs neither pin nor fade.
        dough.CreatePlainDough();
        kit.Step(60);

        IOEatableItem flat = Assert.Single(world.FindAll<IOEatableItem>(), static f => f.Node.ActiveInHierarchy);
        // Either outcome is accepted, held or loose. What must hold is that the node stands where
        // the parent says: under the holder if there is one, otherwise directly under the system's
        // node.
        if (flat.parent == null)
        {
            Assert.Same(kit.Scene.System.Node, flat.Node.Parent);
        }
        else
        {
            Assert.True(flat.Node.IsChildOf(flat.parent.Node), "a held flat dough stands under its holder");
        }
    }

    [Fact]
    public void A_roller_starts_counting_again_on_another_dough_and_a_dough_with_nothing_to_become_is_reported_once_and_stays()
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOEatableItem flatTemplate = kit.Kitchen.Template<IOEatableItem>("FlatDough");
        IODough_Brackwell first = Dough(kit, "Dough", DoughAt, d => d.plainDough = flatTemplate);
        IODough_Brackwell second = Dough(kit, "Dough", new Vector3(5f, 0.5f, 10f), d => d.plainDough = flatTemplate);
        IODough_Brackwell plain = Dough(kit, "Lump", new Vector3(-5f, 0.5f, 10f));
        IORoller_Brackwell roller = kit.Scene.Add<IORoller_Brackwell>("Roller", new Vector3(6f, 3f, 9f), new Vector2(3f, 0.4f));

        // The first dough gets 5 steps and later 2. Those would add up to 7 and roll it, but the
        // single step on the second dough between them restarts the count.
        Roll(roller, first, 0.9f, 5);
        Roll(roller, second, 0.9f, 1);
        Roll(roller, first, 0.9f, 2);
        // Seven steps are enough for a roll, but this dough has no plainDough set: it does not
        // fade and one warning names it.
        Roll(roller, plain, 0.9f, 7);

        Assert.False(first.IsFading);
        Assert.False(second.IsFading);
        Assert.False(plain.IsFading);
        Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("'Lump'", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_fingers_on_a_dispenser_each_drag_away_a_fresh_copy_named_after_it_used_up_for_good_and_a_dispenser_with_nothing_is_reported_once()
    {
        using World world = CastleFoodKit.NewWorld();
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOFoodObject_Brackwell template = kit.Kitchen.Template<IOFoodObject_Brackwell>("Root", f => Expect.NotNull(f.Node.GetComponentInChildren<SpriteRenderer>(includeInactive: true)).Sprite = kit.Whole);
        kit.Scene.Add<IOSpawnObject_Brackwell>("Carrot", new Vector3(0f, 1f, 10f), new Vector2(2f, 2f), configure: d => d.iObj = template);
        // This dispenser has no iObj, so touching it can only produce the warning checked at the
        // end.
        kit.Scene.Add<IOSpawnObject_Brackwell>("Bowl", new Vector3(6f, 1f, 10f), new Vector2(2f, 2f));

        // The first two fingers stay down, so each is still holding its own copy when the copies
        // are collected; the third only taps the empty dispenser.
        TouchExtensions.Finger one = world.Touch(0).AtWorld(new Vector2(-0.5f, 1f));
        TouchExtensions.Finger two = world.Touch(1).AtWorld(new Vector2(0.5f, 1f));
        world.Touch(2).AtWorld(new Vector2(6f, 1f)).Release();
        List<IOFoodObject_Brackwell> made = [.. world.FindAll<IOFoodObject_Brackwell>().Where(static f => f.Node.ActiveInHierarchy)];
        Assert.Equal(2, made.Count);
        // The copies take the dispenser's name, not the template's name "Root".
        Assert.All(made, static f => Assert.Equal("Carrot", f.Name));
        Assert.All(made, static f => Assert.NotNull(f.choppedSprite));
        Assert.All(made, static f => Assert.False(f.canBeSpawned));
        // Each finger drags its own copy. The ids are sorted because the order in which the copies
        // are found does not matter.
        Assert.Equal([0, 1], [.. made.Select(static f => f.draggingPointerId).Order()]);

        // The fingers part in opposite directions, so one copy on each side shows that neither
        // followed the wrong finger.
        one.MoveToWorld(new Vector2(-5f, 1f), 10).Release();
        two.MoveToWorld(new Vector2(5f, 1f), 10).Release();
        kit.Step(60);
        Assert.Single(made, static f => f.Position.X < -3f);
        Assert.Single(made, static f => f.Position.X > 3f);
        Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("Prefabs/Bowl", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_plate_or_board_made_from_its_record_has_its_station_registered_and_gets_back_what_lay_on_it_once(bool board)
    {
        // Declared before the world, so it is disposed after it: using declarations are released
        // in reverse order.
        using var bundle = new TemplateBundle();
        using World world = CastleFoodKit.NewWorld();
        string holder = board ? "Board" : "Plate";
        bundle.Add(world, holder, n =>
        {
            n.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.4f);
            n.Child("Picture").With<SpriteRenderer>();
            if (board)
            {
                n.AddComponent<IOCuttingBoard_Brackwell>();
            }
            else
            {
                n.AddComponent<IOPlate_Brackwell>();
            }

            CastleFoodKit.AddStation(n);
        });
        bundle.Add(world, "Stew", static n =>
        {
            n.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 0.4f);
            n.AddComponent<SpriteRenderer>();
            n.AddComponent<IOFoodObject_Brackwell>().cannotBeChopped = true;
        });
        bundle.Add(world, "Knife", static n =>
        {
            n.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.4f);
            n.Child("Blade").With<SpriteRenderer>();
            n.AddComponent<IOKnife_Brackwell>();
        });
        bundle.Open(world);
        CastleFoodKit kit = CastleFoodKit.Create(world);
        IOSObject_Brackwell carrier = (IOSObject_Brackwell)Make(kit, holder, new Vector3(0f, 0.2f, 10f));
        IEntity station = Expect.NotNull(carrier.GetComponentInChildren<CountingStation>());
        // The station is part of the template and is not added to the scene by itself, so it has
        // to be registered when its carrier is made.
        Assert.Same(kit.Scene.System, station.iSystem);
        Assert.Equal(board ? ID.SIMPLE : ID.PLATE, carrier.id);
        // The expected match is the opposite of board: a plate may be put on a chopping pad, a
        // board may not.
        Assert.NotEqual(board, carrier.onReleaseFilter.IsMatch(ID.CHOPPING_PAD));
        station.OnHandleInteractee(Make(kit, "Stew", new Vector3(0f, 2f, 9f)));
        station.OnHandleInteractee(Make(kit, "Knife", new Vector3(0f, 2f, 9f)));

        JsonObject record = Assert.IsType<JsonObject>(carrier.ToJSON(null));
        Assert.Equal(2, Expect.NotNull(record["children"]).AsArray().Count);
        // The counts below search the whole world, so the first carrier and its load must be gone
        // before the record is used.
        world.Destroy(carrier.Node);
        kit.Step();
        IObject back = Expect.NotNull(kit.Scene.System.GenerateIObject(record));
        CountingStation backStation = Expect.NotNull(back.GetComponentInChildren<CountingStation>());
        Assert.Same(kit.Scene.System, backStation.iSystem);
        // Loads the same record a second time into the finished object, which must not add a
        // second stew or knife.
        back.FromJSON(record);
        kit.Step(2);

        Assert.Single(world.FindAll<IOFoodObject_Brackwell>(), static f => f.Node.ActiveInHierarchy);
        Assert.Single(world.FindAll<IOKnife_Brackwell>(), static f => f.Node.ActiveInHierarchy);
        // Two attachments and no removal over both loads: the second neither attaches the items
        // again nor takes them off and puts them back.
        Assert.Equal(2, backStation.attached);
        Assert.Equal(0, backStation.removed);
        Assert.All(OnStation(backStation), child => Assert.Same(backStation, child.parent));
    }

    /// <summary>
    /// Reads the nodes directly under the station, not its own bookkeeping, so the caller can
    /// compare the two; nodes without an IObject are dropped.
    /// </summary>
    private static IEnumerable<IObject> OnStation(CountingStation station) =>
        station.Node.Children.Select(static n => n.GetComponent<IObject>()).OfType<IObject>();

    private static IODough_Brackwell Dough(CastleFoodKit kit, string name, Vector3 at, Action<IODough_Brackwell>? configure = null) =>
        kit.Scene.Add<IODough_Brackwell>(name, at, new Vector2(3f, 1f), configure: d =>
        {
            d.Node.Child("Picture").With<SpriteRenderer>();
            configure?.Invoke(d);
        });

    /// <summary><paramref name="steps"/> hover steps of the roller at the height <paramref name="y"/> above the dough's origin.</summary>
    private static void Roll(IORoller_Brackwell roller, IODough_Brackwell dough, float y, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // The x offset runs −1, 0, 1 and repeats, starting again at −1 with each call, so
            // successive steps differ in position. The world is not stepped here, so no time
            // passes between them.
            roller.Node.Position = dough.Node.Position + new Vector3((i % 3) - 1f, y, -1f);
            roller.OnHover(dough);
        }
    }

    /// <summary>
    /// The bundle must hold a template under this name and be open in the kit's world.
    /// </summary>
    private static IObject Make(CastleFoodKit kit, string name, Vector3 at) =>
        Expect.NotNull(kit.Scene.System.RestoreIObject(new JsonObject { ["guid"] = TemplateBundle.GuidOf(name), ["pos"] = new JsonArray(at.X, at.Y, at.Z) }));
}
