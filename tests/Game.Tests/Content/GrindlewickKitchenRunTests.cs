using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped Grindlewick kitchen played as a child would, left and entered again.</summary>
public sealed class GrindlewickKitchenRunTests
{
    internal const string Scene = "GrindlewickKitchen";

    /// <summary>Where the counter's cupboards stand on the floor.</summary>
    private const float CounterFoot = -3.2f;

    [Fact]
    public void Food_cooks_in_the_pot_the_ladle_fills_a_glass_the_ice_cream_machine_pours_into_it_the_ladle_hangs_again_and_all_is_there_once_after_a_visit()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOCookingPot pot = content.Find<IOCookingPot>("Pot");
        IOLadle ladle = content.Find<IOLadle>("Ladle");
        IELadleStand stand = content.Find<IELadleStand>("Ladle Stand");
        IOIceCreamMachine machine = content.Find<IOIceCreamMachine>("Ice Cream Machine");
        Assert.Same(ladle, stand.ladles[0]);
        Assert.Same(content.Find<JuiceMachine>("Juice Machine").newSlot, Glasses(content).Single(g => g.parent is Derived_IEMugHolder).parent);

        IOEatableItem carrot = content.Find<IOEatableItem>("Carrot");
        Color carrotColour = carrot.eatableColor;
        PlayroomRunTests.DragBottomTo(content, carrot, new Vector2(pot.Position.X, pot.Top - 0.2f), settleFrames: 90);
        Assert.Equal(1, pot.currentState);
        Assert.Equal(carrotColour, pot.GetLiquidColor());

        IEFruitSpawner bowl = content.Find<IEFruitSpawner>("Fruit Bowl");
        IOEatableItem pear = Assert.Single(content.World.FindAll<IOEatableItem>(), f => f.parent == bowl);
        PlayroomRunTests.DragBottomTo(content, pear, new Vector2(4.4f, -0.4f));
        Assert.NotSame(bowl, pear.parent);
        content.World.Step(KitchenKitFrames(4.2f));
        Assert.Single(content.World.FindAll<IOEatableItem>(), f => f.parent == bowl && f != pear);

        IOGlass glass = Glasses(content).Single(g => g.parent is not Derived_IEMugHolder);
        DipAndPour(content, ladle, pot, glass);
        Assert.Equal(carrotColour, Expect.NotNull(glass.fillerRenderer).Color);

        PlayroomRunTests.DragBottomTo(content, glass, new Vector2(machine.Position.X, machine.Position.Y + 0.3f));
        Assert.Same(machine.newSlot, glass.parent);
        PlayroomRunTests.TapWorld(content, machine.Position + new Vector3(0f, 2f, 0f));
        content.World.Step(40);
        Assert.Equal(machine.liquidColor, glass.fillerRenderer.Color);

        PlayroomRunTests.DragBottomTo(content, ladle, new Vector2(stand.Node.Position.X - 0.4f, stand.Node.Position.Y - 1.2f), settleFrames: 60);
        Assert.Same(stand, ladle.parent);
        Assert.Same(ladle, stand.ladles[0]);

        (IOEatableItem leftOnFloor, Vector3 floorSpot) = FeedTheChameleonAndLayTheTable(content);
        string leftName = leftOnFloor.Name;

        PlayroomRunTests.LeavePlayroom(content);
        Open(content);

        Assert.Single(content.World.FindAll<IOChameleon>());
        IOCutlery fork = Assert.Single(content.World.FindAll<IOCutlery>(), static c => c.Name == "Fork");
        Assert.Same(content.Find<IETableTop>("Table Top"), fork.parent);
        Assert.Single(content.World.FindAll<IOCutlery>(), static c => c.Name == "Spoon");
        IOEatableItem dispensed = Assert.Single(content.World.FindAll<IOEatableItem>(), static f => f.Name is "Cookie" or "Pink Cookie");
        Assert.Equal(leftName, dispensed.Name);
        Assert.True(Vector3.Distance(floorSpot, dispensed.Position) < 1e-3f, $"The cookie left on the floor is back at {floorSpot}, not {dispensed.Position}.");

        Assert.Single(content.World.FindAll<IOLadle>());
        Assert.Same(content.Find<IOLadle>("Ladle"), content.Find<IELadleStand>("Ladle Stand").ladles[0]);
        Assert.Equal(2, Glasses(content).Count);
        Assert.Same(content.Find<IOIceCreamMachine>("Ice Cream Machine").newSlot, Glasses(content).Single(g => g.parent is Derived_IEMugHolder d && d.Name == "Slot").parent);
        Assert.Equal(1, content.Find<IOCookingPot>("Pot").currentState);
        Assert.Equal(carrotColour, content.Find<IOCookingPot>("Pot").GetLiquidColor());
        Assert.Single(content.World.FindAll<IOEatableItem>(), f => f.parent is IEFruitSpawner);
    }

    /// <summary>A glass let go over the ice-cream machine's picture, or a little above it, is set in the machine's slot, low in its front.</summary>
    [Fact]
    public void A_glass_let_go_over_the_ice_cream_machine_as_a_child_does_stands_in_its_slot()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOIceCreamMachine machine = content.Find<IOIceCreamMachine>("Ice Cream Machine");
        IOGlass glass = Glasses(content).Single(static g => g.parent is not Derived_IEMugHolder);
        var misses = new List<string>();
        foreach ((float across, float above) in ChildHand.Drops)
        {
            ChildHand.DropOver(content, glass, machine.Node, across, above);
            if (!ReferenceEquals(glass.parent, machine.newSlot))
            {
                misses.Add($"{across} across, {above} above: on {(glass.parent == null ? "nothing" : glass.parent.Name)} at {glass.Position}");
                continue;
            }

            PlayroomRunTests.DragBottomTo(content, glass, new Vector2(3.7f, -0.4f), settleFrames: 90);
        }

        Assert.True(misses.Count == 0, "The glass let go over the machine is not in its slot:\n" + string.Join("\n", misses));
    }

    /// <summary>
    /// The ladle aimed by its spoon as a child aims it, never to a point: held on or a unit over the pot it
    /// takes the soup, held on or a unit over a glass it pours it in, and let go over its stand it hangs there.
    /// </summary>
    [Fact]
    public void The_ladle_aimed_by_its_spoon_over_the_pot_and_a_glass_dips_pours_and_hangs_again()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOCookingPot pot = content.Find<IOCookingPot>("Pot");
        IOLadle ladle = content.Find<IOLadle>("Ladle");
        IELadleStand stand = content.Find<IELadleStand>("Ladle Stand");
        IOGlass glass = Glasses(content).Single(static g => g.parent is not Derived_IEMugHolder);
        PlayroomRunTests.DragBottomTo(content, content.Find<IOEatableItem>("Carrot"), new Vector2(pot.Position.X, pot.Top - 0.2f), settleFrames: 90);
        Color soup = pot.GetLiquidColor();
        var misses = new List<string>();
        foreach ((float across, float above) in ChildHand.Drops)
        {
            Bounds drawn = ChildHand.Drawn(ladle.Node);
            TouchExtensions.Finger hand = content.World.Touch(0).AtWorld(new Vector2((drawn.Min.X + drawn.Max.X) / 2f, (drawn.Min.Y + drawn.Max.Y) / 2f)).Hold(2);
            ChildHand.CarryHeldOver(content, hand, () => ladle, pot.Node, across, above, Spoon).Hold(45);
            bool dipped = ladle.GetLiquidColor() == soup;
            ChildHand.CarryHeldOver(content, hand, () => ladle, glass.Node, across, above, Spoon).Hold(45);
            bool poured = Expect.NotNull(glass.fillerRenderer).Color == soup;
            ChildHand.CarryHeldOver(content, hand, () => ladle, stand.Node, 0.5f, 0f).Release();
            content.World.Step(60);
            if (!dipped || !poured || !ReferenceEquals(stand, ladle.parent))
            {
                misses.Add($"{across} across, {above} above: dipped {dipped}, poured {poured}, then on {(ladle.parent == null ? "nothing" : ladle.parent.Name)}");
            }

            using (content.World.Enter())
            {
                glass.fillerRenderer.Color = Color.Clear;
            }
        }

        Assert.True(misses.Count == 0, "The ladle aimed by its spoon:\n" + string.Join("\n", misses));
    }

    /// <summary>What a child aims the ladle with: its spoon, the end of the drawn ladle round the spoon.</summary>
    private static Bounds Spoon(IObject ladle)
    {
        Bounds drawn = ChildHand.Drawn(ladle.Node);
        float x = Expect.NotNull(((IOLadle)ladle).spoonCollider).Node.Position.X;
        return new Bounds(new Vector3(x, (drawn.Min.Y + drawn.Max.Y) / 2f, 0f), new Vector3(0.6f, drawn.Max.Y - drawn.Min.Y, 0f));
    }

    /// <summary>What the pot, the machines or the fruit bowl do not take comes down in front of them, and what falls by the counter lands at its foot: nothing out of sight or afloat.</summary>
    [Fact]
    public void What_the_pot_machines_and_bowl_refuse_or_the_counter_drops_stays_in_sight()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IOCutlery spoon = content.Find<IOCutlery>("Spoon");

        foreach (string refusing in new[] { "Pot", "Ice Cream Machine", "Juice Machine", "Fruit Bowl" })
        {
            IEntity appliance = content.Find<IEntity>(refusing);
            PlayroomRunTests.DragBottomTo(content, spoon, new Vector2(appliance.Node.Position.X, appliance.Top - 0.2f), settleFrames: 90);
            Assert.IsType<IETableTop>(spoon.parent);
            Assert.True(spoon.Position.Z < appliance.Node.Position.Z, $"The spoon refused by the {refusing} lies behind it (z {spoon.Position.Z}).");
        }

        // Let go in front of the counter's cupboards, it comes down to the floor at their foot, not afloat on their doors.
        foreach (float bottom in new[] { -1.4f, -2.6f })
        {
            PlayroomRunTests.DragBottomTo(content, spoon, new Vector2(-2.9f, bottom), settleFrames: 90);
            Assert.Equal(CounterFoot, spoon.Bottom, 2);
        }

        // A second glass is refused by the juice machine's holder and stands in front of the glass in it.
        IOGlass held = Glasses(content).Single(static g => g.parent is Derived_IEMugHolder);
        IOGlass second = Glasses(content).Single(g => g != held);
        PlayroomRunTests.DragBottomTo(content, second, new Vector2(held.Position.X, held.Position.Y + 0.3f), settleFrames: 90);
        Assert.IsType<IETableTop>(second.parent);
        Assert.True(second.Position.Z < held.Position.Z, $"The second glass (z {second.Position.Z}) stands behind the one in the machine (z {held.Position.Z}).");
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);

    /// <summary>
    /// A cookie taken from the jar by one press and carried to the chameleon, which eats it and takes its colour;
    /// a second one left on the floor; the fork, tilted while held, carried onto the table.
    /// </summary>
    private static (IOEatableItem LeftOnFloor, Vector3 Spot) FeedTheChameleonAndLayTheTable(ContentWorld content)
    {
        IOInstantiate jar = content.Find<IOInstantiate>("Cookie Jar");
        IOChameleon chameleon = content.Find<IOChameleon>("Chameleon");
        SpriteRenderer skin = Expect.NotNull(Expect.NotNull(chameleon.Node.FindChild("Body")).GetComponent<SpriteRenderer>());
        SceneNode eating = Expect.NotNull(chameleon.eatingAnimation);
        RecordingAudioOutput heard = content.World.Audio.Recording;
        int before = heard.StartedClips().Count;

        IOEatableItem cookie = TakeFromJar(content, jar, new Vector2(chameleon.Position.X, chameleon.Bottom + 0.3f), out TouchExtensions.Finger finger);
        Assert.True(cookie.spawnable);
        Color eaten = cookie.eatableColor;
        finger.Release();
        Assert.True(cookie == null, "The chameleon eats the cookie up.");
        Assert.True(eating.ActiveSelf);
        Assert.Contains(IOChameleon.EatingSound, heard.StartedClips().Skip(before));
        Assert.True(heard.PlayedInFull("cookie jar", Expect.NotNull(content.World.Resources.Load<AudioClip>("Audio/cookie jar")).Length), "The new cookie's pick-up does not cut the jar's sound.");
        content.World.Step(KitchenKitFrames(0.5f) + 2);
        Assert.Equal([eaten.R, eaten.G, eaten.B, eaten.A], [skin.Color.R, skin.Color.G, skin.Color.B, skin.Color.A], static (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.True(eating.ActiveSelf);
        content.World.Step(KitchenKitFrames(0.5f));
        Assert.False(eating.ActiveSelf);

        // A touch without a move leaves the cookie at the jar, in front of it, so the next touch takes the cookie, not the jar.
        List<IOEatableItem> earlier = content.World.FindAll<IOEatableItem>();
        content.World.Touch(0).AtWorld(JarPoint(jar)).Release();
        content.World.Step(30);
        IOEatableItem kept = Assert.Single(content.World.FindAll<IOEatableItem>(), f => !earlier.Contains(f));
        Assert.True(kept.Position.Z < jar.Position.Z, "The cookie left at the jar lies in front of it.");
        PlayroomRunTests.DragBottomTo(content, kept, new Vector2(-4f, -4f));
        Assert.Equal(earlier.Count + 1, content.World.FindAll<IOEatableItem>().Count);
        Assert.Equal(-4f, kept.Bottom, 0.05f);

        IOCutlery fork = content.Find<IOCutlery>("Fork");
        before = heard.StartedClips().Count;
        finger = content.World.Touch(0).AtWorld(new Vector2(fork.Position.X, (fork.Bottom + fork.Top) / 2f)).Hold(10);
        Assert.Equal(IOCutlery.HeldTurnDegrees, TurnDegrees(fork), 0.01f);
        Assert.Contains(IOCutlery.PickSound, heard.StartedClips().Skip(before));
        finger.MoveToWorld(new Vector2(3.4f, -0.4f) - fork.offset, 40).Hold(20).Release();
        content.World.Step(30);
        Assert.Equal(0f, TurnDegrees(fork), 0.01f);
        Assert.Same(content.Find<IETableTop>("Table Top"), fork.parent);
        return (kept, kept.Position);
    }

    /// <summary>One press on the jar: the new cookie is the finger's at once, and is carried until its bottom is over the point.</summary>
    private static IOEatableItem TakeFromJar(ContentWorld content, IOInstantiate jar, Vector2 bottom, out TouchExtensions.Finger finger)
    {
        List<IOEatableItem> earlier = content.World.FindAll<IOEatableItem>();
        Vector2 from = JarPoint(jar);
        finger = content.World.Touch(0).AtWorld(from);
        IOEatableItem cookie = Assert.Single(content.World.FindAll<IOEatableItem>(), f => !earlier.Contains(f));
        Assert.True(cookie.IsSelected);
        for (int frame = 1; frame <= 40; frame++)
        {
            finger.MoveToWorld(Vector2.Lerp(from, bottom - cookie.offset, MathF.Min(1f, frame / 30f)));
        }

        return cookie;
    }

    private static Vector2 JarPoint(IOInstantiate jar) => new(jar.Position.X, jar.Position.Y + 0.6f);

    private static float TurnDegrees(IOCutlery cutlery)
    {
        Quaternion q = cutlery.Node.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    /// <summary>The ladle held in the pot, then over the glass, a second each, by a finger.</summary>
    private static void DipAndPour(ContentWorld content, IOLadle ladle, IOCookingPot pot, IOGlass glass)
    {
        Vector2 grip = new(ladle.Position.X, ladle.Position.Y - 0.5f);
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(grip).Hold(30);
        grip = MoveSpoonTo(finger, ladle, grip, new Vector2(pot.Position.X, pot.Position.Y + 0.9f));
        finger.Hold(60);
        Assert.Equal(pot.GetLiquidColor(), ladle.GetLiquidColor());
        MoveSpoonTo(finger, ladle, grip, new Vector2(glass.Position.X, glass.Top));
        finger.Hold(60);
        finger.Release();
        content.World.Step(30);
    }

    /// <summary>Carries the held ladle until its spoon is over <paramref name="target"/>; returns where the finger is.</summary>
    private static Vector2 MoveSpoonTo(TouchExtensions.Finger finger, IOLadle ladle, Vector2 from, Vector2 target)
    {
        Vector2 at = from;
        for (int frame = 1; frame <= 40; frame++)
        {
            Vector3 spoon = Expect.NotNull(ladle.spoonCollider).Node.Position - ladle.Position;
            Vector2 grip = target - new Vector2(spoon.X, spoon.Y) - ladle.offset;
            at = Vector2.Lerp(from, grip, MathF.Min(1f, frame / 25f));
            finger.MoveToWorld(at);
        }

        return at;
    }

    private static List<IOGlass> Glasses(ContentWorld content) => content.World.FindAll<IOGlass>();

    private static int KitchenKitFrames(float seconds) => (int)MathF.Ceiling(seconds * 60f);
}
