/*
 * Drives the objects that make other objects, and the tappable tree, inside a fresh world per
 * test. A KitchenKit supplies the scene, the templates to copy and the stepping; Made then lists
 * the eatable items that are active. The spawner and dispenser tests depend on stepping the world,
 * while the object spawner and the first tree test call OnTap directly and check the result at
 * once. ShakingTree builds an animated tree whose own animation event does the re-arming that the
 * first tree test does by hand.
 */
using System.Numerics;
using Core.Entities;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Kitchen;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>Spawners that refill themselves, the dispenser that hands the finger a new item, the tapped object spawner and the tree.</summary>
public sealed class SpawnerTests
{
    /// <summary>
    /// The flag picks the spawner type and the number is its refill time: IEFruitSpawner with 4,
    /// IESpawner with 3. Both must behave alike apart from that time.
    /// </summary>
    [Theory]
    [InlineData(false, 4f)]
    [InlineData(true, 3f)]
    public void A_spawner_makes_a_registered_object_a_frame_after_it_starts_and_another_only_once_that_one_was_taken(bool cadrith, float refill)
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOEatableItem apple = kit.Template<IOEatableItem>("Apple");
        var at = new Vector3(0f, 1f, 10f);
        IEntity spawner = cadrith
            ? kit.Scene.Add<IESpawner>("Basket", at, Vector2.One, configure: s => s.spawnObjects = apple.Node)
            : kit.Scene.Add<IEFruitSpawner>("Bowl", at, Vector2.One, configure: s => s.spawnObjects = [apple.Node]);

        kit.Step(2);
        IOEatableItem made = Assert.Single(Made(world));
        Assert.Same(kit.Scene.System, made.iSystem);
        Assert.Same(spawner, made.parent);
        Assert.Equal("Apple", made.Name);
        // This waits beyond the refill time with the first item still in place, which shows that
        // time alone makes no second item.
        kit.Step(KitchenKit.Frames(refill) + 5);
        Assert.Single(Made(world));

        // Pressing the item takes it, and the refill wait counts from here: still one item 10
        // frames before the time is up, two items 5 frames after it.
        made.OnPointerDown(new Vector2(0f, 1f), 0);
        kit.Step(KitchenKit.Frames(refill) - 10);
        Assert.Single(Made(world));
        kit.Step(15);
        Assert.Equal(2, Made(world).Count);
    }

    [Fact]
    public void A_spawner_with_nothing_to_make_warns_once_and_makes_nothing()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        // Neither spawner is given spawnObjects, so both reach the branch that warns.
        kit.Scene.Add<IEFruitSpawner>("Bowl", new Vector3(0f, 1f, 10f), Vector2.One);
        kit.Scene.Add<IESpawner>("Basket", new Vector3(3f, 1f, 10f), Vector2.One);

        kit.Step(KitchenKit.Frames(5f));

        // Two lines means one from each spawner. The wait of 5 is longer than both refill times
        // used above, so a warning repeated at each refill would push the count past two.
        Assert.Equal(2, world.Log.Lines.Count(static l => l.Level == LogLevel.Warning && l.Message.Contains("to make", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_finger_on_the_dispenser_drags_a_new_used_up_for_good_item_away_at_once()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        // The template is respawnable on purpose: the False check on the copy below then shows
        // that the dispenser changed the flag and did not just pass it on.
        IOEatableItem cookie = kit.Template<IOEatableItem>("Cookie", c => c.respawnable = true);
        IOInstantiate jar = kit.Scene.Add<IOInstantiate>("Cookie Jar", new Vector3(0f, 1f, 10f), new Vector2(1.5f, 1.5f), configure: j => j.Items = [cookie]);

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(0f, 1f));
        kit.Step();
        IOEatableItem made = Assert.Single(Made(world));
        // One step after the touch the new item is already selected, so the same finger can drag
        // it without being lifted.
        Assert.True(made.IsSelected);
        Assert.True(made.spawnable);
        Assert.False(made.respawnable);
        finger.MoveToWorld(new Vector2(5f, 1f), 10).Hold(40).Release();
        kit.Step(60);

        // The finger ends at x 5, so the item must have followed it to beyond 4, while the jar
        // must not have moved at all.
        Assert.True(made.Position.X > 4f);
        Assert.Equal(new Vector3(0f, 1f, 10f), jar.Position);
    }

    [Fact]
    public void Each_tap_on_the_object_spawner_adds_one_registered_object_at_its_origin()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOSimple ball = kit.Template<IOSimple>("Ball");
        IOObjectSpawner spawner = kit.Scene.Add<IOObjectSpawner>("Ball Machine", new Vector3(0f, 1f, 10f), new Vector2(2f, 2f), configure: s => s.spawnObject = ball);
        IOObjectSpawner empty = kit.Scene.Add<IOObjectSpawner>("Empty Machine", new Vector3(4f, 1f, 10f), new Vector2(2f, 2f));

        Assert.True(spawner.OnTap(Vector2.Zero, 0));
        Assert.True(spawner.OnTap(Vector2.Zero, 0));
        // A spawner with no spawnObject answers false, leaving the tap unhandled.
        Assert.False(empty.OnTap(Vector2.Zero, 0));

        List<IOSimple> balls = world.FindAll<IOSimple>().Where(static b => b.Name == "Ball").ToList();
        Assert.Equal(2, balls.Count);
        Assert.All(balls, b => Assert.Equal(spawner.Position, b.Position));
        Assert.All(balls, b => Assert.Same(kit.Scene.System, b.iSystem));
    }

    [Fact]
    public void A_tapped_tree_takes_no_tap_until_its_animation_re_arms_it()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        // This tree has three states and no Animator, so nothing re-arms it by itself and the test
        // has to call EnableTouch.
        IOTreeTap tree = kit.Scene.Add<IOTreeTap>("Tree", new Vector3(0f, 1f, 10f), new Vector2(2f, 3f), configure: t =>
        {
            t.isStatic = true;
            t.States = [t.Node.Child("Still"), t.Node.Child("Shaking"), t.Node.Child("Settling")];
            t.gameObjects = [t.Node.Child("Falling Apple")];
        });

        Assert.True(tree.OnTap(Vector2.Zero, 0));
        Assert.False(tree.TouchCollider.Enabled);
        // The refusal holds for another pointer too: the first tap came from pointer 0, this one
        // from pointer 1.
        Assert.False(tree.OnTap(Vector2.Zero, 1));
        Assert.Equal(1, tree.currentState);
        tree.EnableTouch();

        Assert.True(tree.TouchCollider.Enabled);
        // The tap moved the state from 0 to 1 and the re-arming moved it on to 2. In the two-state
        // tree of the next test the same sequence ends back at 0.
        Assert.Equal(2, tree.currentState);
        Assert.False(tree.gameObjects[0].ActiveSelf);
    }

    [Fact]
    public void A_tree_left_mid_shake_comes_back_armed_and_a_tap_then_still_ends_in_its_re_arming()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOTreeTap shaken = ShakingTree(kit, "Tree", new Vector3(-3f, 1f, 10f));
        IOTreeTap restored = ShakingTree(kit, "Tree Again", new Vector3(3f, 1f, 10f));
        kit.Step();
        world.Touch(0).AtWorld(new Vector2(-3f, 2f)).Release();
        // Thirty steps end inside the one-second shake, so the record below is taken while the
        // collider is still off.
        kit.Step(30);
        Assert.False(shaken.TouchCollider.Enabled);

        // Restored while the scene takes taps, and tapped at once: had it come back mid-shake, the tap
        // would skip the shake's end and leave it untouchable.
        restored.FromJSON(shaken.ToJSON(null));
        // The record was taken mid-shake, yet the restored tree must be at rest in state 0 with
        // its apple hidden.
        Assert.Equal(0, restored.currentState);
        Assert.False(restored.gameObjects[0].ActiveSelf);
        kit.Step(5);
        world.Touch(0).AtWorld(new Vector2(3f, 2f)).Release();
        // The wait outlasts the one-second shake, so the event at its end has fired and called
        // EnableTouch.
        kit.Step(KitchenKit.Frames(1.5f));

        Assert.True(restored.TouchCollider.Enabled);
        Assert.Equal(0, restored.currentState);
    }

    /// <summary>A two-state tree whose one-second shake shows an apple and ends by re-arming it.</summary>
    private static IOTreeTap ShakingTree(KitchenKit kit, string name, Vector3 at)
    {
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("anim0", 1f, loop: true);
        // The event at second 1 calls EnableTouch by name; without it a tapped tree would keep its
        // collider off. Using nameof keeps the event in step if the method is renamed.
        layer.AddState("anim1", 1f).AddEvent(1f, nameof(IOTreeTap.EnableTouch));
        layer.defaultState = "anim0";
        return kit.Scene.Add<IOTreeTap>(name, at, new Vector2(2f, 3f), configure: t =>
        {
            t.isStatic = true;
            t.totalStates = 2;
            t.Node.AddComponent<Animator>().Controller = controller;
            SceneNode apple = t.Node.Child("Falling Apple");
            t.gameObjects = [apple];
        });
    }

    /// <summary>
    /// Items under an inactive node are left out, so the counts cover what is really in play.
    /// </summary>
    private static List<IOEatableItem> Made(World world) => world.FindAll<IOEatableItem>().Where(static f => f.Node.ActiveInHierarchy).ToList();
}
