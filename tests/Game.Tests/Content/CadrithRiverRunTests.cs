/*
 * Plays the river scene headless through simulated finger drags and checks that what was moved
 * stays as it was left once the scene is closed and opened again. Each test builds its own
 * ContentWorld, starts it and calls Open before looking anything up, while the drag, view and
 * leave helpers come from PlayroomRunTests through the static using. Objects are looked up afresh
 * after a visit, and the boat's resting place is carried across as plain numbers.
 */
using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Cadrith;
using PlayIsles.Engine;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped river scene played headless as a child would, then left and entered again twice.</summary>
public sealed class CadrithRiverRunTests
{
    internal const string Scene = "CadrithRiver";

    [Fact]
    public void The_dino_chair_spear_rack_and_a_pushed_boat_with_its_rider_stay_as_left_over_two_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);

        IOChairDino chair = content.Find<IOChairDino>("Dino Chair");
        IODino dino = content.Find<IODino>("Green Dino");
        // The dino's bottom is aimed 0.3 below the chair's top, so it is let go overlapping the
        // seat, and it gets 60 frames to settle before its parent is read.
        DragBottomTo(content, dino, new Vector2(chair.Node.Position.X, chair.Top - 0.3f), settleFrames: 60);
        Assert.Same(chair, dino.parent);

        IESpearShelf rack = content.Find<IESpearShelf>("Spear Rack");
        IOStoneSpear spear = content.World.FindAll<IOStoneSpear>().First();
        InView(content, rack.Node.Position);
        DragBottomTo(content, spear, new Vector2(rack.Node.Position.X - 1f, rack.Top + 0.3f), settleFrames: 60);
        Assert.Same(rack, spear.parent);

        IOBoat boat = content.Find<IOBoat>("Boat");
        InView(content, boat.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(boat.Node.Position.X + 3f, -4f, 10f));
        DragBottomTo(content, kid, new Vector2(boat.Node.Position.X, boat.Top - 0.2f), settleFrames: 60);
        Assert.Same(boat, kid.parent);
        Assert.Equal(CharacterState.TRAMPOLINE, kid.CurrentStateName);
        RiderPoseTests.AssertSeatedInside(boat, kid);
        float startY = boat.Node.Position.Y;
        // The target height is the boat's own bottom, so the push asks for 2.5 units sideways and
        // no change of height, which the check against startY then confirms.
        DragBottomTo(content, boat, new Vector2(boat.Node.Position.X + 2.5f, boat.Bottom), settleFrames: 60, gripX: 1f);
        float pushedX = boat.Node.Position.X;
        Assert.True(pushedX > -5f, $"the boat stayed at {pushedX}");
        Assert.Equal(startY, boat.Node.Position.Y, 3);

        // The second pass opens a scene that was itself saved from a restored one, so a copy or a
        // drift added by each visit shows up here.
        for (int visit = 0; visit < 2; visit++)
        {
            LeavePlayroom(content);
            Open(content);

            boat = Assert.Single(content.World.FindAll<IOBoat>());
            // Compared with no tolerance: X as read after the push, Y as read before it.
            Assert.Equal(new Vector2(pushedX, startY), new Vector2(boat.Node.Position.X, boat.Node.Position.Y));
            CharacterBehaviour back = Assert.Single(content.World.FindAll<CharacterBehaviour>(), static c => c.prefabGuid == PlayroomCharacterTests.KidGuid && c.Node.ActiveInHierarchy && c.parent != null);
            Assert.Same(boat, back.parent);
            Assert.Equal(CharacterState.TRAMPOLINE, back.CurrentStateName);
            RiderPoseTests.AssertSeatedInside(boat, back);
            Assert.IsType<IOChairDino>(Assert.Single(content.World.FindAll<IODino>(), static d => d.Name == "Green Dino").parent);
            Assert.IsType<IESpearShelf>(Assert.Single(content.World.FindAll<IOStoneSpear>(), static s => s.parent != null).parent);
            foreach (string name in new[] { "Dino Chair", "Orange Dino", "Boulder", "Lake Tap", "Pineapple", "Smoke Chamber", "Spear Rack" })
            {
                Assert.Single(content.World.FindAll<IEntity>(), o => o.Name == name && o.Node.ActiveInHierarchy);
            }

            // One spear has a parent by the check above; the total of two active ones also catches
            // an extra copy lying loose.
            Assert.Equal(2, content.World.FindAll<IOStoneSpear>().Count(static s => s.Node.ActiveInHierarchy));
        }
    }

    /// <summary>The pineapple let go up in the sky comes down to the sky's foot like every other thing, and is found there again.</summary>
    [Fact]
    public void The_pineapple_let_go_in_the_sky_comes_down_and_stays_down_over_a_visit()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IEntity pineapple = content.Find<PineApple>("Pineapple");
        IEWall sky = content.Find<IEWall>("Sky");
        InView(content, pineapple.Node.Position);

        // The pineapple's bottom is let go at 1.5, and it gets 120 frames, twice the other drags'
        // time, to come down.
        DragBottomTo(content, (IObject)pineapple, new Vector2(pineapple.Node.Position.X, 1.5f), settleFrames: 120);
        Assert.Equal(sky.Bottom, pineapple.Bottom, 2);

        LeavePlayroom(content);
        Open(content);
        Assert.Equal(content.Find<IEWall>("Sky").Bottom, content.Find<PineApple>("Pineapple").Bottom, 2);
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);
}
