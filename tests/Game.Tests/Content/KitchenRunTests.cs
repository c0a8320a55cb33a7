/*
 * Plays one continuous kitchen story with touch gestures, in which each stage uses what the one
 * before left behind: the cut apple is what gets baked, and the baked one is what is thrown away.
 * Halfway the kitchen is left and opened again, and AssertServed runs on both sides of that to
 * show that the served food was kept. OpenKitchen needs a started ContentWorld and is used for
 * both visits. The dragging, tapping and viewing helpers come from PlayroomRunTests.
 */
using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped kitchen played headless as a child would: cut, juice, bake, leave, come back, throw away.</summary>
public sealed class KitchenRunTests
{
    [Fact]
    public void An_apple_is_cut_on_the_board_an_orange_juiced_into_the_glass_the_cut_apple_baked_and_served_and_kept_and_thrown_away()
    {
        using var content = new ContentWorld();
        content.Start();
        OpenKitchen(content);
        // Things get time to settle before the apple's start position is recorded. Sixty steps
        // make a second, as the conversions from seconds below show.
        content.World.Step(60);
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Assert.True(system.IsPlayMode);
        Assert.Equal(ContentWorld.KitchenId, system.sceneId);

        IEChoppingPad pad = content.Find<IEChoppingPad>("Chopping Pad");
        IOEatableAdvanced apple = content.Find<IOEatableAdvanced>("Apple");
        Vector3 appleStart = apple.Position;
        // As a finger does: let go a little above the board, and the knife carried over the apple.
        DragBottomTo(content, apple, new Vector2(pad.Node.Position.X, pad.Bottom + 0.5f));
        Assert.Same(pad, apple.parent);
        Assert.True(apple.cutable);

        DragBottomTo(content, content.Find<IOKnife>("Knife"), new Vector2(apple.Position.X + 0.2f, apple.Bottom + 0.2f));
        IOEatableAdvanced cut = content.Find<IOEatableAdvanced>("Cut Apple");
        Assert.Same(pad, cut.parent);
        Assert.True(cut.cutted);
        // The whole apple is not destroyed by the cut: it is parked far below the room and sent
        // back to its start after ReturnSeconds.
        Assert.True(apple.Position.Y < -50f);
        // The extra 30 steps are half a second of margin past the return.
        content.World.Step((int)(IOEatableAdvanced.ReturnSeconds * 60) + 30);
        // Only X and Y are compared; the depth at which it returns is not part of the check.
        Assert.Equal(new Vector2(appleStart.X, appleStart.Y), new Vector2(apple.Position.X, apple.Position.Y));
        Assert.Same(content.Find<IETableTop>("Counter Top"), apple.parent);

        IEJuicer juicer = content.Find<IEJuicer>("Juicer");
        IOGlass held = Assert.Single(content.World.FindAll<IOGlass>(), g => g.parent == juicer.slot);
        DragBottomTo(content, content.Find<IOEatableAdvanced>("Orange"), new Vector2(juicer.Node.Position.X - 0.3f, juicer.Bottom + 0.8f));
        // Waits out the juicing animation plus one second: a duration of 2 would give 120 + 60 =
        // 180 steps.
        content.World.Step((int)(Expect.NotNull(juicer.juicerWithJuice).duration * 60) + 60);
        Assert.Equal(content.Find<IOEatableAdvanced>("Orange").juiceColor, Expect.NotNull(held.filler).Color);
        Assert.True(Expect.NotNull(held.fillerMask).Bounds.Min.Y >= Expect.NotNull(held.fillerRenderer).Bounds.Min.Y);

        // The oven stands beyond the first view: the view goes there, as a finger reaches only what is shown.
        IOOven oven = content.Find<IOOven>("Oven");
        InView(content, oven.Node.Position);
        TapWorld(content, oven.Node.Position + new Vector3(0f, 1.1f, 0f));
        Assert.Equal(1, oven.currentState);
        InView(content, cut.Position);
        // The hold point is local to the oven, so it is turned into world space before the food is
        // let go just above it.
        DragBottomTo(content, cut, new Vector2(oven.Node.Position.X, oven.Node.TransformPoint(oven.holdPoint).Y + 0.1f));
        // Taking the food moves the oven from state 1 to 0 by itself, and within four seconds it
        // must be back at 1 with the baked apple on its plate.
        Assert.Equal(0, oven.currentState);
        content.World.Step(4 * 60);
        Assert.Equal(1, oven.currentState);
        AssertServed(content, oven);

        LeavePlayroom(content);
        OpenKitchen(content);
        content.World.Step(60);

        // Entering the kitchen again builds its objects anew, so the oven and the juicer are
        // looked up again instead of reusing the earlier references.
        oven = content.Find<IOOven>("Oven");
        IOEatableAdvanced baked = AssertServed(content, oven);
        // Exact counts catch both a lost piece and one that was restored beside the shipped one.
        Assert.Equal(3, content.World.FindAll<IOPlateSimple>().Count);
        Assert.Equal(2, content.World.FindAll<IOGlass>().Count);
        juicer = content.Find<IEJuicer>("Juicer");
        held = Assert.Single(content.World.FindAll<IOGlass>(), g => g.parent == juicer.slot);
        // Read before the glass is moved, as it is the target for putting it back.
        Vector3 inHolder = held.Position;
        DragBottomTo(content, held, new Vector2(juicer.Node.Position.X - 1.5f, juicer.Bottom - 0.2f));
        Assert.Same(content.Find<IETableTop>("Counter Top"), held.parent);
        DragBottomTo(content, held, new Vector2(inHolder.X, inHolder.Y + 0.1f));
        Assert.Same(juicer.slot, held.parent);
        foreach (string name in (string[])["Apple", "Orange", "Knife", "Juicer"])
        {
            Assert.Single(content.World.FindAll<IObject>(), o => o.Name == name);
        }

        IODustbin bin = content.Find<IODustbin>("Bin");
        // With only two frames to settle, the bin has to remove the food at once rather than after
        // a delay.
        DragBottomTo(content, baked, new Vector2(bin.Node.Position.X, bin.Bottom + 0.6f), settleFrames: 2);
        Assert.DoesNotContain(content.World.FindAll<IOEatableAdvanced>(), static f => f.Name == "Baked Apple");
        // The plate must also drop the food from its own child list, or the oven would keep a
        // plate that still counts as full.
        Assert.Empty(Expect.NotNull(oven.getPlate()).child);
    }

    private static IOEatableAdvanced AssertServed(ContentWorld content, IOOven oven)
    {
        // The plate is reached through the oven, so this holds only while the oven has one; the
        // single match by name also rules out a second baked apple.
        IOPlateSimple plate = Expect.NotNull(oven.getPlate());
        Assert.True(plate);
        IOEatableAdvanced baked = Assert.Single(content.World.FindAll<IOEatableAdvanced>(), static f => f.Name == "Baked Apple");
        Assert.Same(plate, baked.parent);
        Assert.True(baked.prepared);
        // The food's lower edge must rest on the plate's base line, converted to world space,
        // within 0.01.
        Assert.Equal(plate.Node.TransformPoint(plate.baseLine).Y, baked.Bottom, 0.01f);
        return baked;
    }

    internal static void OpenKitchen(ContentWorld content)
    {
        // Goes in through the island's selection scene and a tap on the tile, whose node bears the
        // scene's name, so the real route is used on the first visit and on a return.
        content.OpenSelectionOf(ContentWorld.KitchenScene);
        SceneSelectionItem tile = content.Find<SceneSelectionItem>(ContentWorld.KitchenScene);
        TapWorld(content, tile.Node.Position);
        content.StepUntilLoaded();
        Assert.Equal(ContentWorld.KitchenScene, content.ActiveScene);
    }
}
