/*
 * Lets things go at chosen points of the furnished playroom and checks where they come to rest: on
 * which parent, at what height and at what depth. Each test gets its world from OpenPlayroom,
 * drags with PlayroomRunTests.DragBottomTo, which aims the thing's bottom at a point, and allows
 * frames for the fall before reading the result. Things on furniture have the surface as parent,
 * while those on the floor have none and take their z from the height of their bottom. A smaller z
 * is drawn in front, which CoveringPiece uses to find furniture that hides a thing.
 */
using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Systems.TelePort;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>Where a child's drops end in the furnished room: on what they were let go over, in sight, never in the air.</summary>
[LongRunning]
public sealed class PlayroomDropTests
{
    [Theory]
    // From above, the wall hands the ball down onto the furniture under it.
    [InlineData(3.3f, 1.0f, "Table Top")]
    [InlineData(-7.5f, 2.6f, "Wall Shelf")]
    [InlineData(8.0f, 0.5f, "Mattress")]
    [InlineData(6.8f, 2.2f, "Window Sill")]
    // Let go over the table's front or its legs, or over the bed's side, it goes up onto the top.
    [InlineData(3.3f, -1.3f, "Table Top")]
    [InlineData(9.2f, -1.2f, "Mattress")]
    public void A_ball_let_go_over_a_piece_of_furniture_lands_on_its_top_in_front_of_it(float x, float bottom, string furniture)
    {
        using ContentWorld content = OpenPlayroom();
        IOSimple ball = content.Find<IOSimple>("Ball");

        PlayroomRunTests.DragBottomTo(content, ball, new Vector2(x, bottom), settleFrames: 90);

        IEGroundSurface surface = content.Find<IEGroundSurface>(furniture);
        Assert.Same(surface, ball.parent);
        // The resting height is the surface's top shifted by its localY: a top at -0.5 with a
        // localY of -0.2 puts the ball's bottom at -0.7.
        Assert.Equal(surface.Top + surface.localY, ball.Bottom, 0.001f);
        // The ball may move up or down to reach the top, but not sideways.
        Assert.Equal(x, ball.Position.X, 0.01f);
        Assert.True(ball.Position.Z < surface.Node.Position.Z, $"The ball (z {ball.Position.Z}) is drawn behind the {furniture} (z {surface.Node.Position.Z}).");
    }

    /// <summary>
    /// The drop points are ones the landing test also uses, so a failure here points to the saving
    /// or restoring and not to the landing.
    /// </summary>
    [Theory]
    [InlineData(8.0f, 0.5f, "Mattress")]
    [InlineData(-7.5f, 2.6f, "Wall Shelf")]
    [InlineData(3.3f, 1.0f, "Table Top")]
    public void A_ball_put_on_a_piece_of_furniture_is_found_there_again_after_leaving_and_returning(float x, float bottom, string furniture)
    {
        using ContentWorld content = OpenPlayroom();
        PlayroomRunTests.DragBottomTo(content, content.Find<IOSimple>("Ball"), new Vector2(x, bottom), settleFrames: 90);
        // Read after the ball has settled and before the room is left, because that is the
        // position which has to survive.
        Vector3 left = content.Find<IOSimple>("Ball").Position;

        PlayroomRunTests.LeavePlayroom(content);
        PlayroomRunTests.OpenPlayroom(content);
        content.World.Step(60);

        IOSimple ball = content.Find<IOSimple>("Ball");
        Assert.Same(content.Find<IEGroundSurface>(furniture), ball.parent);
        Assert.Equal(left.X, ball.Position.X, 0.001f);
        Assert.Equal(left.Y, ball.Position.Y, 0.001f);
        Assert.Equal(left.Z, ball.Position.Z, 0.01f);
    }

    [Fact]
    public void Wherever_on_the_floor_or_the_wall_a_ball_is_let_go_no_furniture_is_drawn_over_its_middle()
    {
        using ContentWorld content = OpenPlayroom();
        IOSimple ball = content.Find<IOSimple>("Ball");
        var failures = new List<string>();

        // Nine columns by seven heights make 63 drops with one ball, each picked up from where the
        // last one ended. Bad spots are collected and not asserted at once, so a single run
        // reports them all.
        foreach (float x in (float[])[-8f, -5.5f, -3f, -0.5f, 2f, 3.3f, 5f, 7.5f, 9.5f])
        {
            foreach (float bottom in (float[])[-4.2f, -2.8f, -1.5f, -0.6f, 0.4f, 2f, 3.3f])
            {
                PlayroomRunTests.DragBottomTo(content, ball, new Vector2(x, bottom), settleFrames: 90);
                string? cover = CoveringPiece(content, ball);
                if (cover is not null)
                {
                    failures.Add($"let go at ({x}, {bottom}), the ball rests at {ball.Position} under '{cover}'");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_lid_let_go_just_above_the_bin_closes_it_and_a_ball_let_go_there_then_bounces_off_onto_the_floor_beside_it()
    {
        using ContentWorld content = OpenPlayroom();
        IODustbin bin = content.Find<IODustbin>("Bin");
        IODustbinTop lid = content.Find<IODustbinTop>("Bin Lid");
        // baseLine is local to the bin; in world space its height is the rim on which the lid
        // comes to rest.
        float rim = bin.Node.TransformPoint(bin.baseLine).Y;

        // The lid has to go on first, since the ball dropped afterwards bounces off only because
        // the bin is closed.
        PlayroomRunTests.DragBottomTo(content, lid, new Vector2(bin.Position.X, rim + 0.4f));

        Assert.Same(bin, lid.parent);
        Assert.True(bin.isClosed);
        Assert.Equal(rim, lid.Bottom, 0.001f);

        IOSimple ball = content.Find<IOSimple>("Ball");
        PlayroomRunTests.DragBottomTo(content, ball, new Vector2(bin.Position.X + 0.2f, rim + 0.3f));

        // True when the two spans do not overlap. With the bin at 1..2, a ball at 2..2.5 passes
        // and one at 1.8..2.3 fails.
        Assert.True(ball.Left >= bin.Right || ball.Right <= bin.Left, $"The ball ({ball.Left}..{ball.Right}) rests over the closed bin ({bin.Left}..{bin.Right}).");
        Assert.Null(ball.parent);
        // The floor derives depth from the height of the ball's bottom, so the expected z is asked
        // of the floor and not written as a number.
        Assert.Equal(content.Find<IEMainGround>("Floor").GetZOrder(ball.Bottom), ball.Position.Z, 0.001f);
    }

    [Theory]
    [InlineData("Cup", true)]
    [InlineData("Book", true)]
    [InlineData("Hat", false)]
    [InlineData("Glasses", false)]
    public void What_is_let_go_over_the_open_bin_goes_in_with_its_sound_and_wear_it_refuses_falls_to_the_floor(string name, bool goesIn)
    {
        using ContentWorld content = OpenPlayroom();
        IODustbin bin = content.Find<IODustbin>("Bin");
        IObject item = content.World.FindAll<IObject>().First(o => o.Name == name);
        float rim = bin.Node.TransformPoint(bin.baseLine).Y;
        // Counted before the drop and subtracted afterwards, so sounds recorded earlier do not
        // matter: 1 before and 2 after counts as one.
        int heard = content.World.Audio.Recording.StartedClips().Count(static c => c == IODustbin.TrashSound);

        PlayroomRunTests.DragBottomTo(content, item, new Vector2(bin.Position.X, rim + 0.3f), settleFrames: 90);

        Assert.Equal(goesIn ? 1 : 0, content.World.Audio.Recording.StartedClips().Count(static c => c == IODustbin.TrashSound) - heard);
        if (goesIn)
        {
            // What goes into the bin is moved far below the room, so a low y shows that it went
            // in.
            Assert.True(item.Position.Y < -50f, $"The {name} is at {item.Position}, not in the bin.");
            return;
        }

        Assert.Null(item.parent);
        Assert.Equal(content.Find<IEMainGround>("Floor").GetZOrder(item.Bottom), item.Position.Z, 0.001f);
        Assert.Null(CoveringPiece(content, item));
    }

    /// <summary>
    /// The last value names what the crate should end on or by; null stands for the bare floor at
    /// the wall's foot.
    /// </summary>
    [Theory]
    // In front of the bare wall the crate drops to the wall's foot, onto the floor.
    [InlineData(-1.5f, 2f, null)]
    // At the room's ends it comes down inside the room: at the right end, in front of the teleporter's arch.
    [InlineData(11.8f, 2f, "Teleporter")]
    [InlineData(-11.6f, 0.5f, null)]
    // Above the table it comes down onto the table top.
    [InlineData(3.5f, 2f, "Table Top")]
    public void The_toy_crate_let_go_in_front_of_the_wall_comes_down_to_where_it_can_stand(float x, float bottom, string? furniture)
    {
        using ContentWorld content = OpenPlayroom();
        IOBasket crate = content.Find<IOBasket>("Toy Crate");
        IEWall wall = content.Find<IEWall>("Back Wall");

        // Taken by its side: a press on the blocks in it would take the blocks.
        PlayroomRunTests.DragBottomTo(content, crate, new Vector2(x, bottom), settleFrames: 90, gripX: -0.8f);

        if (furniture is null)
        {
            Assert.Null(crate.parent);
            // The crate falls straight down the wall, so it stops where the wall meets the floor,
            // and its depth is the floor's at that height.
            Assert.Equal(wall.Bottom, crate.Bottom, 0.001f);
            Assert.Equal(content.Find<IEMainGround>("Floor").GetZOrder(wall.Bottom), crate.Position.Z, 0.001f);
        }
        else if (furniture == "Teleporter")
        {
            TelePorter arch = content.Find<TelePorter>(furniture);
            Assert.Null(crate.parent);
            // The crate is set InFrontOfArch below the arch's bottom: for an arch ending at -2 and
            // a distance of 0.5, the crate's bottom is at -2.5. It has no parent there, as the
            // arch does not hold it.
            Assert.Equal(arch.Bottom - TelePorter.InFrontOfArch, crate.Bottom, 0.001f);
            Assert.True(crate.Position.Z < arch.Node.Position.Z, $"The crate (z {crate.Position.Z}) is drawn behind the arch.");
        }
        else
        {
            IEGroundSurface surface = content.Find<IEGroundSurface>(furniture);
            Assert.Same(surface, crate.parent);
            Assert.Equal(surface.Top + surface.localY, crate.Bottom, 0.001f);
        }

        Assert.True(crate.Top < wall.Top, "The crate stands in the room, not up in the wall.");
        // Bounding the left edge by the wall's right side less the crate's width keeps both edges
        // inside: for a wall from -12 to 12 and a crate 2 wide, Left may run from -12 to 10.
        Assert.InRange(crate.Left, wall.Left, wall.Right - crate.Width);
    }

    [Fact]
    public void Entering_the_playroom_logs_no_warning_and_no_entity_without_a_collider()
    {
        using ContentWorld content = OpenPlayroom();

        Assert.DoesNotContain(content.World.Log.Lines, static l => l.Level >= LogLevel.Warning);
        // Looks at lines of every level, so the message is caught even when it is logged below a
        // warning.
        Assert.DoesNotContain(content.World.Log.Lines, static l => l.Message.Contains("no box collider", StringComparison.Ordinal));
    }

    /// <summary>
    /// startX tells apart things that share a name, so each row follows one particular item.
    /// </summary>
    [Theory]
    [InlineData("Cup", 4.6f)]
    [InlineData("Music Box", 2.3f)]
    [InlineData("Book", -8f)]
    public void What_waits_in_the_bin_when_the_room_is_left_comes_back_on_the_holder_it_started_on(string name, float startX)
    {
        using ContentWorld content = OpenPlayroom();
        IOSimple item = content.World.FindAll<IOSimple>().First(o => o.Name == name && MathF.Abs(o.Position.X - startX) < 0.01f);
        // Holder and position are read before the drag, as being binned changes both.
        IEntity holder = Expect.NotNull(item.parent);
        Vector3 start = item.Position;
        IODustbin bin = content.Find<IODustbin>("Bin");

        PlayroomRunTests.DragBottomTo(content, item, new Vector2(bin.Position.X, bin.Node.TransformPoint(bin.baseLine).Y + 0.3f), settleFrames: 60);
        // Makes sure the item really is in the bin when the room is left; otherwise the return
        // would be tested for something lying elsewhere.
        Assert.True(item.IsParked, $"The {name} did not go into the bin.");
        PlayroomRunTests.LeavePlayroom(content);
        PlayroomRunTests.OpenPlayroom(content);
        content.World.Step(10);

        // Found again by name and starting x, and Single also fails if a second copy came back at
        // the same place.
        IOSimple back = Assert.Single(content.World.FindAll<IOSimple>(), o => o.Name == name && MathF.Abs(o.Position.X - startX) < 0.01f);
        // Compared by name, because the holder read earlier belongs to the room that was left.
        Assert.Equal(holder.Name, Expect.NotNull(back.parent).Name);
        Assert.True(Vector3.Distance(start, back.Position) < 0.001f, $"The {name} came back at {back.Position}, not at {start}.");
    }

    private static ContentWorld OpenPlayroom()
    {
        var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        // Lets what stands in the room settle before a test reads a position or starts a drag. The
        // world is not disposed here: the caller owns it and ends it with its using.
        content.World.Step(60);
        return content;
    }

    /// <summary>The name of a fixed piece of the room drawn in front of the ball whose picture's box holds the ball's middle, if any.</summary>
    internal static string? CoveringPiece(ContentWorld content, IObject ball)
    {
        // The pivot need not be at mid-height, so y is taken halfway between the edges: a bottom
        // at -4.2 and a top at -3.6 give -3.9. The z is not used.
        var middle = new Vector3(ball.Position.X, (ball.Bottom + ball.Top) / 2f, 0f);
        foreach (SpriteRenderer renderer in content.World.FindAll<SpriteRenderer>())
        {
            // Toys and holders that move are left out: a ball behind the crate or in the basket is meant to be partly hidden.
            IObject? owner = renderer.GetComponentInParent<IObject>();
            // Pieces with no IObject above them count as part of the room and are kept, as are
            // static ones; inactive nodes and renderers without a sprite draw nothing and are
            // passed over.
            if ((owner != null && !owner.isStatic) || !renderer.Node.ActiveInHierarchy || renderer.Sprite == null)
            {
                continue;
            }

            Bounds drawn = renderer.Bounds;
            bool holdsMiddle = middle.X > drawn.Min.X && middle.X < drawn.Max.X && middle.Y > drawn.Min.Y && middle.Y < drawn.Max.Y;
            // Both tests are strict, so a picture whose edge just touches the middle, or one at
            // the same depth, does not count as covering.
            if (holdsMiddle && renderer.Node.Position.Z < ball.Position.Z)
            {
                // Gives the first match in search order, which need not be the piece nearest the
                // viewer; callers need just one name to report.
                return renderer.Node.Name;
            }
        }

        return null;
    }
}
