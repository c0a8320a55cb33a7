/*
 * Checks three drink machines through one base type: a tap fills the glass or serves the ice cream
 * in the holder, and the holder's content is saved with the machine. Build assembles the chosen
 * kind with its animators, liquid colour and holder, and returns it as an IOBigJar, so one test
 * body can run for all of them. A test first puts something into the holder, then taps, and steps
 * frames when the pouring has to finish. Playing turns an animator's state into a name that is
 * empty at rest. Saving and restoring a glass also needs a template bundle, from which it is built
 * again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.Kitchen;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The big jar and the drink machines: taps that pour into the glass of their holder, ice creams, and the holder's record.</summary>
public sealed class DrinkMachineTests
{
    /// <summary>
    /// Each machine is given this colour as its liquid, so a glass that shows it was filled by the
    /// machine.
    /// </summary>
    private static readonly Color Lemon = new(1f, 0.9f, 0.2f, 1f);

    public enum Machine
    {
        Jar,
        IceCream,
        Juice,
    }

    /// <summary>
    /// The two strings are the states expected on the machine's own animator and on its juice node,
    /// with an empty one for a part that rests or does not exist. The jar has no juice node, and
    /// the juice machine's own animator stays at rest although it has a state it could play.
    /// </summary>
    [Theory]
    [InlineData(Machine.Jar, "JuiceAnim", "")]
    [InlineData(Machine.IceCream, "anim1", "anim1")]
    [InlineData(Machine.Juice, "", "waterTapAnim")]
    public void A_tap_on_a_machine_with_a_glass_plays_its_animations_and_fills_the_glass_after_half_a_second_unreachable_meanwhile(Machine kind, string ownState, string juiceState)
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        kit.Scene.Prime(IOBigJar.PourSound);
        (IOBigJar machine, IEMugHolder holder) = Build(kit, kind);
        // The holder is still empty, so the tap is refused.
        Assert.False(machine.OnTap(Vector2.Zero, 0));

        IOGlass glass = kit.Glass("Glass", holder.Node.Position + new Vector3(0f, 1f, -1f));
        Assert.True(holder.OnHandleInteractee(glass));
        kit.Scene.Settle(glass);
        // Sounds from placing the glass are dropped here, so the list checked below holds only
        // what the tap started.
        kit.Scene.Audio.Clear();

        Assert.True(machine.OnTap(Vector2.Zero, 0));
        Assert.Equal(ownState, Playing(machine.anim));
        Assert.Equal(juiceState, Playing(machine.Node.FindChild("Juice")?.GetComponent<Animator>()));
        // The jar is the one kind that sounds when it pours; for the other two the list must be
        // empty.
        Assert.Equal(kind == Machine.Jar ? [IOBigJar.PourSound] : [], kit.Scene.Audio.StartedClips());
        // While it pours, neither the machine nor the glass can be reached. Both come back once
        // half a second has passed, checked with one frame to spare, and the glass then shows the
        // liquid's colour.
        Assert.False(Expect.NotNull(machine.MainCollider()).Enabled);
        Assert.False(glass.TouchCollider.Enabled);

        kit.Step(KitchenKit.Frames(0.5f) + 1);
        Assert.True(Expect.NotNull(machine.MainCollider()).Enabled);
        Assert.True(glass.TouchCollider.Enabled);
        Assert.Equal(Lemon, Expect.NotNull(glass.fillerRenderer).Color);
    }

    [Fact]
    public void An_ice_cream_in_a_machine_shows_the_next_of_the_pictures_shared_by_every_ice_cream_of_the_world_and_starts_again_after_the_last()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        (IOBigJar machine, IEMugHolder holder) = Build(kit, Machine.IceCream);
        // Three separate sprites, so the picture on show can be told by its position in this
        // array.
        Sprite[] pictures = [Picture(world), Picture(world), Picture(world)];
        IOIceCreamMonster first = IceCream(kit, "Cone", pictures);
        IOIceCreamMonster second = IceCream(kit, "Cup", pictures);
        Assert.True(holder.OnHandleInteractee(first));

        var shown = new List<int>();
        // Four taps on three pictures give 0, 1, 2 and then 0 again. No frame is stepped between
        // them, so serving an ice cream does not block the next tap as pouring does.
        for (int tap = 0; tap < 4; tap++)
        {
            Assert.True(machine.OnTap(Vector2.Zero, 0));
            shown.Add(Array.IndexOf(pictures, first.spriteRenderers[0].Sprite));
        }

        // The second ice cream has shown nothing yet but gets picture 1, because the first one's
        // four taps left the shared count there. A count of its own would have given picture 0.
        second.SetIceCreamSprites();
        Assert.Equal([0, 1, 2, 0], shown);
        Assert.Same(pictures[1], second.spriteRenderers[0].Sprite);
        Assert.Equal(string.Empty, Playing(machine.anim));

        using World other = GameTestWorld.Create();
        // The count is read through the type, and entering another world makes it that world's
        // count, which is still 0.
        using (other.Enter())
        {
            Assert.Equal(0, IOIceCreamMonster.count);
        }
    }

    [Fact]
    public void The_machines_holder_takes_one_glass_or_one_ice_cream_and_nothing_else()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        (_, IEMugHolder holder) = Build(kit, Machine.IceCream);
        IOSimple cup = kit.Scene.Cup("Cup", new Vector3(3f, 1f, 10f));
        IOGlass glass = kit.Glass("Glass", new Vector3(5f, 1f, 10f));

        // The cup is offered while the holder is empty, so its refusal is due to its kind. The
        // glass comes after the ice cream, so there the reason is that the place is taken.
        Assert.False(holder.OnHandleInteractee(cup));
        Assert.True(holder.OnHandleInteractee(IceCream(kit, "Cone", [])));
        Assert.False(holder.OnHandleInteractee(glass));
    }

    [Fact]
    public void The_machines_holder_writes_an_ice_cream_standing_in_it_as_well_as_a_glass()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        (IOBigJar machine, IEMugHolder holder) = Build(kit, Machine.IceCream);
        IOIceCreamMonster cone = IceCream(kit, "Cone", []);
        // This ice cream is built directly in the scene and not from a template, so it is given a
        // guid by hand for the record to carry.
        cone.SetGUID("guid-Cone");
        Assert.True(holder.OnHandleInteractee(cone));

        JsonObject saved = Assert.IsType<JsonObject>(Expect.NotNull(machine.ToJSON(null))[IOBigJar.MugHolderKey]);

        // An ice cream is written under "held", while a glass goes under "IOGlass", so that key
        // must be missing here.
        Assert.Equal("guid-Cone", Expect.At(saved, "held", "guid").GetValue<string>());
        Assert.False(saved.ContainsKey("IOGlass"));
    }

    [Fact]
    public void A_machine_without_its_slot_refuses_taps_with_one_warning()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        // The machine is added without any holder node, which is what the warning reports.
        // Assert.Single also fails if the tap warns twice.
        IOIceCreamMachine bare = kit.Scene.Add<IOIceCreamMachine>("Machine", new Vector3(0f, 1f, 20f), new Vector2(2f, 3f));

        Assert.False(bare.OnTap(Vector2.Zero, 0));
        Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("no holder", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Machine.Jar)]
    [InlineData(Machine.IceCream)]
    [InlineData(Machine.Juice)]
    public void Each_machine_writes_the_glass_in_its_holder_and_restores_it_there_once_in_place_of_what_its_template_held(Machine kind)
    {
        using var bundle = new TemplateBundle();
        using World world = GameTestWorld.Create();
        // The template has to be in the bundle before the bundle is opened, and the glass below is
        // restored from it by guid, so its record can be turned into a glass again.
        bundle.Add(world, "Glass", GlassTemplate);
        bundle.Open(world);
        KitchenKit kit = KitchenKit.Create(world);
        (IOBigJar machine, IEMugHolder holder) = Build(kit, kind);
        IOGlass glass = Assert.IsType<IOGlass>(kit.Scene.System.RestoreIObject(new JsonObject { ["guid"] = TemplateBundle.GuidOf("Glass") }));
        glass.Position = holder.Node.Position + new Vector3(0f, 1f, -1f);
        Assert.True(holder.OnHandleInteractee(glass));
        kit.Scene.Settle(glass);

        JsonObject record = Assert.IsType<JsonObject>(machine.ToJSON(null));
        JsonObject saved = Assert.IsType<JsonObject>(record[IOBigJar.MugHolderKey]);
        Assert.Equal(TemplateBundle.GuidOf("Glass"), Expect.At(saved, "IOGlass", "guid").GetValue<string>());

        // The record is restored onto the same machine while the first glass still stands in the
        // holder. The content must be replaced and not doubled, so after two frames the whole
        // world may hold just one glass, in the same holder and at the same place.
        machine.FromJSON(record);
        kit.Step(2);
        IOGlass back = Assert.Single(world.FindAll<IOGlass>());
        Assert.Same(holder, back.parent);
        Assert.Equal(glass.Position, back.Position);
    }

    /// <summary>
    /// In each branch SetISystem comes last, after the animators, the juice node and the holder are
    /// in place, so the machine joins the system complete. The kinds differ in how the holder is
    /// linked: through slots for the jar, by its node name for the ice cream machine, and through
    /// newSlot for the juice machine.
    /// </summary>
    private static (IOBigJar Machine, IEMugHolder Holder) Build(KitchenKit kit, Machine kind)
    {
        FurnitureScene scene = kit.Scene;
        var at = new Vector3(0f, 1f, 20f);
        switch (kind)
        {
            case Machine.Jar:
                {
                    IOBigJar jar = scene.Author<IOBigJar>("Jar", at, new Vector2(2f, 3f), configure: j => j.liquidColor = Lemon);
                    jar.Node.AddComponent<SpriteRenderer>();
                    Animated(jar.Node, "JuiceAnim");
                    IEMugHolder holder = scene.Author<IEMugHolder>("Holder", at + new Vector3(0f, -1f, -0.5f), new Vector2(1f, 1f), parent: jar.Node);
                    jar.slots = holder;
                    jar.SetISystem(scene.System);
                    return (jar, holder);
                }

            case Machine.IceCream:
                {
                    IOIceCreamMachine machine = scene.Author<IOIceCreamMachine>("Machine", at, new Vector2(2f, 3f), configure: m => m.liquidColor = Lemon);
                    Animated(machine.Node, "anim1");
                    machine.juice = Juice(machine.Node, "anim1");
                    // No field is set to this holder; the name SlotName and its place under the
                    // machine are what identify it.
                    Derived_IEMugHolder holder = scene.Author<Derived_IEMugHolder>(IOIceCreamMachine.SlotName, at + new Vector3(0f, -1f, -0.5f), new Vector2(1f, 1f), parent: machine.Node);
                    machine.SetISystem(scene.System);
                    return (machine, holder);
                }

            default:
                {
                    JuiceMachine machine = scene.Author<JuiceMachine>("Juice Machine", at, new Vector2(2f, 3f), configure: m => m.liquidColor = Lemon);
                    // The machine's own animator has a state to play as well, so the test can show
                    // that a tap moves just the one on the juice node.
                    Animated(machine.Node, "anim1");
                    machine.juice = Juice(machine.Node, "waterTapAnim");
                    machine.newSlot = scene.Author<Derived_IEMugHolder>("Holder", at + new Vector3(0f, -1f, -0.5f), new Vector2(1f, 1f), parent: machine.Node);
                    machine.SetISystem(scene.System);
                    return (machine, machine.newSlot);
                }
        }
    }

    private static SceneNode Juice(SceneNode machine, string state)
    {
        // The first test looks this node up by the name "Juice".
        SceneNode juice = machine.World.Node("Juice", machine);
        Animated(juice, state);
        return juice;
    }

    /// <summary>An animator resting in "idle" that can play <paramref name="state"/>.</summary>
    internal static Animator Animated(SceneNode node, string state)
    {
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("idle", 1f);
        layer.AddState(state, 1f);
        // Resting in "idle" is what lets Playing tell an animator that was sent somewhere from one
        // that was not.
        layer.defaultState = "idle";
        Animator animator = node.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A glass template: 1 × 2, with its liquid picture.</summary>
    internal static void GlassTemplate(SceneNode node)
    {
        node.AddComponent<PlayIsles.Engine.Physics.BoxCollider>().Size = new Vector2(1f, 2f);
        node.AddComponent<IOGlass>();
        // The liquid's node carries the name that IOLiquidCarrier defines for its filler, and its
        // renderer is the one that takes the poured colour.
        SceneNode liquid = node.World.CreateNode(IOLiquidCarrier.FillerName, node);
        liquid.AddComponent<SpriteRenderer>();
    }

    /// <summary>The state the animator was sent to, or empty while it rests.</summary>
    private static string Playing(Animator? animator)
    {
        // A missing animator counts as resting, so a machine without a juice node gives an empty
        // string and needs no case of its own.
        string name = animator != null ? animator.GetCurrentState().Name : "idle";
        return name == "idle" ? string.Empty : name;
    }

    private static IOIceCreamMonster IceCream(KitchenKit kit, string name, Sprite[] pictures) =>
        kit.Scene.Add<IOIceCreamMonster>(name, new Vector3(-5f, 1f, 10f), Vector2.One, configure: i =>
        {
            i.Node.Child("Picture").With<SpriteRenderer>();
            // The list is copied but the sprites in it are the same objects, so a test can look up
            // the shown one in its own array. Tests about the holder alone pass an empty array.
            i.iceCreamSprites = [.. pictures];
        });

    private static Sprite Picture(World world) => new(new Texture(4, 4), new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));
}
