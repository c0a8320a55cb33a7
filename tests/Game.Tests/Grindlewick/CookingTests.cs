/*
 * Checks in a stepped world that food changes what it is given to and that cutlery turns in the
 * hand. A test creates a world, builds a KitchenKit on it, offers objects through
 * OnHandleInteractee or the pointer calls, and then steps frames before it reads colours, pictures
 * and sounds. The returned value tells at once whether an object was accepted, while a blend or an
 * eating picture needs frames to run its course. Food builds the coloured items that the pot and
 * the chameleon are given.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Kitchen;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The pot that turns its soup to the food's colour, the chameleon that eats, and the cutlery that tilts in the hand.</summary>
public sealed class CookingTests
{
    private static readonly Color Pea = new(0.4f, 0.8f, 0.3f, 1f);
    private static readonly Color Plum = new(0.5f, 0.2f, 0.6f, 1f);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Food_in_the_pot_is_used_up_moves_the_pot_on_and_turns_the_soup_to_its_colour_whatever_the_change_time(float changeTime)
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOCookingPot pot = PouringToolTests.Pot(kit, new Vector3(0f, 1f, 10f));
        pot.changeTime = changeTime;
        IOEatableItem peas = Food(kit, "Peas", Pea);

        Assert.True(pot.OnHandleInteractee(peas));
        Assert.Equal(1, pot.currentState);
        // One second is the longest of the three change times, so this single wait, with two
        // frames to spare, outlasts the blend in each case, including the one of zero length.
        kit.Step(KitchenKit.Frames(1f) + 2);

        Assert.Equal(Pea, pot.GetLiquidColor());
        Assert.True(peas.IsDestroyed);
        // The saved colour is compared as JSON text, with the expected text made by the engine's
        // own JsonHelper.
        Assert.Equal(JsonHelperColor(Pea), Expect.NotNull(Expect.NotNull(pot.ToJSON(null))[IOCookingPot.LiquidColorKey]).ToJsonString());
    }

    [Fact]
    public void A_second_food_in_the_middle_of_a_blend_takes_over_and_the_soup_ends_on_its_colour_and_food_not_for_the_pot_is_refused()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOCookingPot pot = PouringToolTests.Pot(kit, new Vector3(0f, 1f, 10f));
        Assert.True(pot.OnHandleInteractee(Food(kit, "Peas", Pea)));
        // Twenty frames are a third of a second, so the plums arrive before the one-second wait
        // used for the peas is over, and the final colour must be theirs alone.
        kit.Step(20);
        Assert.True(pot.OnHandleInteractee(Food(kit, "Plums", Plum)));
        kit.Step(KitchenKit.Frames(1f) + 2);

        Assert.Equal(Plum, pot.GetLiquidColor());
        // Two different refusals: an item built as food but with the colour Color.Clear, and a
        // cup, which is not food at all.
        Assert.False(pot.OnHandleInteractee(Food(kit, "Stone", Color.Clear)));
        Assert.False(pot.OnHandleInteractee(kit.Scene.Cup("Cup", new Vector3(4f, 1f, 10f))));
    }

    [Fact]
    public void The_chameleon_eats_food_with_its_sound_takes_the_food_s_colour_and_a_random_opaque_one_for_black_food()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        kit.Scene.Prime(IOChameleon.EatingSound);
        IOChameleon chameleon = kit.Scene.Add<IOChameleon>("Chameleon", new Vector3(0f, 1f, 10f), new Vector2(2f, 1f), configure: c =>
        {
            c.Node.Child("Body").Child("Skin").With<SpriteRenderer>();
            c.eatingAnimation = c.Node.Child("Chewing");
        });
        SpriteRenderer skin = Expect.NotNull(chameleon.GetComponentInChildren<SpriteRenderer>(includeInactive: true));
        Assert.False(Expect.NotNull(chameleon.eatingAnimation).ActiveSelf);

        Assert.True(chameleon.OnHandleInteractee(Food(kit, "Plums", Plum)));
        Assert.True(chameleon.eatingAnimation.ActiveSelf);
        Assert.Contains(IOChameleon.EatingSound, kit.Scene.Audio.StartedClips());
        // Counted from the first food, the second is eaten at 0.5 s and the picture is checked at
        // 1.2 s. The first food's second ended at 1.0 s, so the picture is still up only because
        // the second food runs until 1.5 s. The last step goes one frame beyond that.
        kit.Step(KitchenKit.Frames(0.5f));
        Assert.True(chameleon.OnHandleInteractee(Food(kit, "Damsons", Plum)));
        kit.Step(KitchenKit.Frames(0.7f));
        Assert.True(chameleon.eatingAnimation.ActiveSelf, "A second food eaten half-way through the first keeps the eating picture for its own second.");
        kit.Step(KitchenKit.Frames(0.3f) + 1);
        Assert.False(chameleon.eatingAnimation.ActiveSelf);
        Assert.Equal(Plum.R, skin.Color.R, 0.1f);

        // Black food gives a random colour, so the exact result can't be asserted: the test checks
        // that it is opaque and no longer the plum colour.
        Assert.True(chameleon.OnHandleInteractee(Food(kit, "Liquorice", new Color(0f, 0f, 0f, 1f))));
        kit.Step(40);
        Assert.Equal(1f, skin.Color.A, 0.001f);
        Assert.NotEqual(Plum, skin.Color);
        Assert.False(chameleon.OnHandleInteractee(kit.Scene.Cup("Cup", new Vector3(4f, 1f, 10f))));
    }

    [Fact]
    public void Cutlery_turns_while_held_with_its_sound_and_a_press_it_refuses_leaves_it_as_it_lay()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        kit.Scene.Prime(IOCutlery.PickSound);
        IOCutlery spoon = kit.Scene.Add<IOCutlery>("Spoon", new Vector3(0f, 1f, 10f), new Vector2(0.3f, 1f));
        Quaternion lying = spoon.Node.Rotation;

        Assert.Same(spoon, spoon.OnPointerDown(Vector2.Zero, 0));
        Assert.Equal(60f, PlayIsles.Engine.Maths.Quat.Angle(lying, spoon.Node.Rotation), 0.01f);
        Assert.Contains(IOCutlery.PickSound, kit.Scene.Audio.StartedClips());
        // Pointer 0 still holds the spoon, so pointer 1 gets null. The angle is measured again
        // because a second turn would move it away from 60 degrees.
        Assert.Null(spoon.OnPointerDown(Vector2.Zero, 1));
        Assert.Equal(60f, PlayIsles.Engine.Maths.Quat.Angle(lying, spoon.Node.Rotation), 0.01f);
        spoon.OnPointerUp(Vector2.Zero, 0);

        Assert.Equal(0f, PlayIsles.Engine.Maths.Quat.Angle(lying, spoon.Node.Rotation), 0.01f);
    }

    internal static IOEatableItem Food(KitchenKit kit, string name, Color colour) =>
        kit.Scene.Add<IOEatableItem>(name, new Vector3(-4f, 1f, 10f), Vector2.One, configure: f =>
        {
            f.Node.Child("Picture").With<SpriteRenderer>();
            f.eatableColor = colour;
            f.spawnable = true;
        });

    private static string JsonHelperColor(Color colour) => PlayIsles.Engine.Json.JsonHelper.ToJson(colour).ToJsonString();
}
