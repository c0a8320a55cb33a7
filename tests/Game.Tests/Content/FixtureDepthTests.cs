using System.Numerics;
using Core.Entities;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// What a child lets go on the floor just behind a fixture that stands at the back of the floor is
/// drawn before it and taken again by a finger, not lost behind it.
/// </summary>
public sealed class FixtureDepthTests
{
    /// <summary>Let go in the air over the fixture, where the wall would drop it to its foot, behind the fixture.</summary>
    private const float AboveIt = 3.2f;

    [Theory]
    [InlineData(FactoryRunTests.Scene, "Tin", "Bottle Machine", 0.4f)]
    [InlineData(FactoryRunTests.Scene, "Tin", "Bottle Machine", AboveIt)]
    [InlineData(FactoryRunTests.Scene, "Tin", "Teleporter", 0.4f)]
    [InlineData(WendleRoomRunTests.Scene, "Glass", "Teleporter", 0.4f)]
    [InlineData(DelvenReefRunTests.Scene, "Red Cup", "Teleporter", 0.4f)]
    [InlineData(DelvenReefRunTests.Scene, "Red Cup", "Clam", AboveIt)]
    [InlineData(TessaryAirportRunTests.Scene, "Towel", "Teleporter", AboveIt)]
    public void A_toy_let_go_behind_or_above_a_fixture_lies_before_it_and_is_taken_again(string scene, string toy, string fixture, float overFoot)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(scene);
        IEntity behind = content.Find<IEntity>(fixture);
        IOSimple item = content.World.FindAll<IOSimple>().First(o => o.Name == toy && o.parent == null);
        PlayroomRunTests.InView(content, behind.Node.Position);
        PlayroomRunTests.DragBottomTo(content, item, new Vector2(behind.Node.Position.X, behind.Bottom + overFoot));

        Assert.True(item.Position.Z < behind.Node.Position.Z, $"{toy} at z {item.Position.Z} is drawn behind {fixture} at z {behind.Node.Position.Z}.");
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(item.Position.X, (item.Bottom + item.Top) / 2f)).Hold(5);
        Assert.True(item.IsSelected, $"A finger on the {toy} takes it.");
        finger.Release();
    }
}
