using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Characters;

public sealed class StateTests
{
    [Fact]
    public void In_bed_the_character_is_touched_by_the_lying_box_whatever_its_standing_box_and_gets_its_standing_box_back_on_waking()
    {
        using CharacterKit kit = CharacterKit.Create();
        IEBed bed = kit.Scene.Add<IEBed>("Bed", new Vector3(-6f, -2f, 20f), new Vector2(4f, 1f), configure: b => b.rightOriented = true);
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        var touch = (BoxCollider)kid.TouchCollider;

        kid.OnHandleInteractor(bed);
        Assert.Equal((CharacterStateSleep.SleepBoxSize, CharacterStateSleep.SleepBoxOffset), (touch.Size, touch.Offset));
        Assert.True(Expect.NotNull(kid.animator).GetTrigger("sleep-right"));
        Assert.Equal("{\"name\":\"Sleep\",\"bed\":\"\",\"orientation\":\"sleep-right\"}", JsonHelper.ToCompactString(Expect.NotNull(kid.CurrentState).ToJSON()));

        kid.OnSelected();
        Assert.Equal((CharacterKit.FigureSize, Vector2.Zero), (touch.Size, touch.Offset));

        IOChair chair = kit.Scene.Add<IOChair>("Chair", new Vector3(4f, -1.5f, 20f), new Vector2(1f, 2f));
        kid.OnHandleInteractor(chair);
        Assert.Equal((CharacterKit.SitBoxSize, new Vector2(0f, -0.4f)), (touch.Size, touch.Offset));
        kid.OnHandleInteractor(bed);
        kid.OnSelected();
        Assert.Equal((CharacterKit.FigureSize, Vector2.Zero), (touch.Size, touch.Offset));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.01f, false)]
    public void What_is_let_go_over_the_character_at_or_above_its_feet_falls_to_just_below_them(float aboveFeet, bool pushed)
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        IOSimple cup = kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(0f, 0f, 0f));
        cup.Position = cup.PositionAfterSettingBottom(kid.Bottom + aboveFeet);

        Assert.Equal(pushed, kid.OnObstructInteractee(cup));
        kit.World.Step(30);

        Assert.Equal(pushed ? kid.Bottom - CharacterBehaviour.PushLine : kid.Bottom + aboveFeet, cup.Bottom, 4);
        if (pushed)
        {
            Assert.Equal(kit.Scene.Floor.GetZOrder(kid.Bottom - CharacterBehaviour.PushLine), cup.Position.Z, 4);
        }
    }

    [Fact]
    public void Another_character_is_never_pushed()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        CharacterBehaviour friend = kit.Character("Friend", new Vector3(0f, 0f, 10f));

        Assert.False(kid.OnObstructInteractee(friend));
    }

    [Fact]
    public void Picked_up_standing_a_special_animation_goes_on_and_a_reset_record_has_no_animation()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        CharacterState stand = Expect.NotNull(kid.CurrentState);

        stand.SetAnimation("idle_2");
        Assert.False(stand.IsDoingSpecialAnimation);
        stand.SetAnimation("Dance");
        kid.OnSelected();
        Assert.Same(stand, kid.CurrentState);
        Assert.True(stand.IsDoingSpecialAnimation);

        stand.OnReset();
        Assert.Equal("{\"name\":\"Stand\"}", JsonHelper.ToCompactString(stand.ToJSON()));
        Assert.True(Expect.NotNull(kid.animator).IsInState(CharacterState.IdleAnimation));
    }
}
