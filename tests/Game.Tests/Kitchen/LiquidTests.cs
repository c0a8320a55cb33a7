using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Kitchen;

/// <summary>Glasses filled by a tap and a juicer, and drunk from.</summary>
public class LiquidTests
{
    private const float JuicingSeconds = 2f;

    private static float MaskY(IOGlass glass) => Expect.NotNull(glass.fillerMask).Node.Position.Y;

    [Fact]
    public void A_glass_shows_empty_then_fills_a_hundredth_a_frame_until_full_and_sinks_eight_thousandths_a_sip_until_empty()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOGlass glass = kit.Glass("Glass", new Vector3(0f, 1f, 10f));
        KindProbe mouth = kit.Probe("Mouth", ID.CHARACTER_MOUTH, new Vector3(5f, 3f, 10f), Vector2.One);
        Assert.Equal(0f, glass.filler_DownLimit, 0.0001f);
        Assert.Equal(1f, glass.filler_UpLimit, 0.0001f);
        Assert.Equal(-0.5f, MaskY(glass), 0.0001f);

        Routine? filling = kit.Scene.System.StartRoutine(glass.FillIt());
        float first = MaskY(glass);
        kit.Step(11);
        Assert.Equal(0.1f, MaskY(glass) - first, 0.0001f);
        kit.Step(120);
        Assert.True(Expect.NotNull(filling).IsDone);
        Assert.Equal(0.5f, MaskY(glass), 0.011f);
        Assert.True(Expect.NotNull(glass.fillerMask).Bounds.Min.Y >= Expect.NotNull(glass.fillerRenderer).Bounds.Min.Y);

        float full = MaskY(glass);
        glass.OnHover(mouth);
        Assert.Equal(full, MaskY(glass), 0.0001f);
        glass.fillerRenderer.Color = KitchenKit.Orange;
        glass.OnHover(mouth);
        glass.OnHover(mouth);
        Assert.Equal(full - 0.016f, MaskY(glass), 0.0001f);
        Assert.True(glass.flag);
        for (int sip = 0; sip < 200 && glass.fillerRenderer.Color != Color.Clear; sip++)
        {
            glass.OnHover(mouth);
        }

        Assert.Equal(Color.Clear, glass.fillerRenderer.Color);
        Assert.False(glass.flag);
        Assert.True(MaskY(glass) < -0.5f);
    }

    [Fact]
    public void The_drinking_sound_plays_once_at_a_time_and_a_glass_put_away_mid_sound_can_sound_again()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        kit.Scene.Prime(IOGlass.DefaultDrinkSound);
        IOGlass glass = kit.Glass("Glass", new Vector3(0f, 1f, 10f));
        KindProbe mouth = kit.Probe("Mouth", ID.CHARACTER_MOUTH, new Vector3(5f, 3f, 10f), Vector2.One);
        Expect.NotNull(glass.fillerMask).Node.Position = new Vector3(0f, 0f, 10f);
        Expect.NotNull(glass.fillerRenderer).Color = KitchenKit.Orange;

        glass.OnHover(mouth);
        glass.OnHover(mouth);
        Assert.NotNull(glass.soundCoroutine);
        glass.Node.SetActive(false);
        glass.Node.SetActive(true);

        Assert.Null(glass.soundCoroutine);
        glass.OnHover(mouth);
        Assert.NotNull(glass.soundCoroutine);
    }

    [Fact]
    public void A_timed_drink_empties_the_glass_after_five_and_a_half_seconds_at_the_mouth_and_one_cut_short_keeps_the_liquid()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOGlass glass = kit.Glass("Glass", new Vector3(0f, 1f, 10f));
        KindProbe mouth = kit.Probe("Mouth", ID.CHARACTER_MOUTH, new Vector3(0f, 1.5f, 10f), Vector2.One);
        Expect.NotNull(glass.fillerRenderer).Color = KitchenKit.Orange;

        glass.StartRoutine(glass.OnDrink(mouth));
        kit.Step(KitchenKit.Frames(2f));
        Assert.True(glass.drinking);
        mouth.Node.Position = new Vector3(6f, 1.5f, 10f);
        kit.Step(2);
        Assert.False(glass.drinking);
        Assert.Equal(KitchenKit.Orange, glass.fillerRenderer.Color);

        mouth.Node.Position = new Vector3(0f, 1.5f, 10f);
        glass.StartRoutine(glass.OnDrink(mouth));
        kit.Step(KitchenKit.Frames(IOGlass.TimedDrinkSeconds) - 3);
        Assert.Equal(KitchenKit.Orange, glass.fillerRenderer.Color);
        kit.Step(6);
        Assert.Equal(Color.Clear, glass.fillerRenderer.Color);
        Assert.False(glass.drinking);
        Assert.False(glass.oneTimeCall);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_glass_without_its_mask_or_its_liquid_picture_says_so_and_goes_on_without_a_level(bool withMask, bool withFiller)
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOGlass glass = kit.Glass("Glass", new Vector3(0f, 1f, 10f), withMask, withFiller);
        KindProbe mouth = kit.Probe("Mouth", ID.CHARACTER_MOUTH, new Vector3(5f, 3f, 10f), Vector2.One);

        Routine? filling = kit.Scene.System.StartRoutine(glass.FillIt());
        glass.DrinkIt();
        glass.OnHover(mouth);
        kit.Step(3);

        Assert.Null(filling);
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Glass 'Glass' has no", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_tap_on_or_off_pours_water_a_second_later_into_the_glass_under_it_and_a_glass_brought_under_a_running_tap_waits_for_the_next_tap()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOWaterTap tap = kit.Scene.Add<IOWaterTap>("Tap", new Vector3(0f, 4f, 10f), Vector2.One, configure: t =>
        {
            t.watertap = t.Node.Child("Stream");
            var reach = (BoxCollider)t.InteracteeCollider;
            reach.Offset = new Vector2(0f, -2f);
            reach.Size = new Vector2(1f, 4f);
        });
        Assert.False(Expect.NotNull(tap.watertap).ActiveSelf);

        Assert.True(tap.OnTap(Vector2.Zero, 0));
        Assert.True(tap.watertap.ActiveSelf);
        IOGlass glass = kit.Glass("Glass", new Vector3(0f, 1f, 10f));
        kit.Step(KitchenKit.Frames(2f));
        Assert.Equal(Color.Clear, Expect.NotNull(glass.filler).Color);

        tap.OnTap(Vector2.Zero, 0);
        Assert.False(tap.watertap.ActiveSelf);
        kit.Step(KitchenKit.Frames(IOWaterTap.PourSeconds) - 5);
        Assert.Equal(Color.Clear, glass.filler.Color);
        kit.Step(8);
        Assert.Equal(Color.Blue, glass.filler.Color);
    }

    private static (IEJuicer Juicer, IEMugHolder Holder) Juicer(KitchenKit kit)
    {
        (IEJuicer juicer, IEMugHolder? holder) = JuicerWith(kit, withHolder: true);
        return (juicer, Expect.NotNull(holder));
    }

    private static (IEJuicer Juicer, IEMugHolder? Holder) JuicerWith(KitchenKit kit, bool withHolder)
    {
        IEMugHolder? holder = null;
        IEJuicer juicer = kit.Scene.Add<IEJuicer>("Juicer", new Vector3(0f, 2f, 10f), new Vector2(3f, 4f), configure: j =>
        {
            j.juicerWithJuice = new TimelineAsset { duration = JuicingSeconds };
            j.Node.With<TimelinePlayer>();
            j.Node.Child(IEJuicer.JuiceControllerName).Child(IEJuicer.JuiceFallingName).With<SpriteRenderer>();
            if (withHolder)
            {
                SceneNode place = j.Node.Child("Holder");
                place.LocalPosition = new Vector3(0f, -1f, -0.1f);
                place.With<BoxCollider>(b => b.Size = new Vector2(1.5f, 1f));
                holder = place.AddComponent<IEMugHolder>();
                holder.holdPoint = new Vector3(0f, 0.5f, -0.1f);
            }
        });
        if (holder != null)
        {
            holder.SetISystem(kit.Scene.System);
        }

        return (juicer, holder);
    }

    [Fact]
    public void Juiceable_food_fills_the_glass_in_the_holder_with_its_juice_once_the_machine_has_run_and_meanwhile_nothing_can_be_reached()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        (IEJuicer juicer, IEMugHolder holder) = Juicer(kit);
        IOGlass glass = kit.Glass("Glass", new Vector3(6f, 1f, 10f));
        IOEatableAdvanced orange = kit.Food("Orange", new Vector3(-6f, 1f, 10f), f => f.juiceColor = KitchenKit.Orange);
        IOEatableAdvanced bread = kit.Food("Bread", new Vector3(-8f, 1f, 10f));
        Assert.True(orange.juiceable);
        Assert.True(holder.OnHandleInteractee(glass));
        Assert.Same(juicer, holder.GetComponentInParent<IEJuicer>());

        Assert.False(juicer.OnHandleInteractee(bread));
        Assert.False(juicer.OnHandleInteractee(glass));
        Assert.True(juicer.OnHandleInteractee(orange));
        Assert.Equal(KitchenKit.Orange, Expect.NotNull(juicer.juiceSpriteRenderer).Color);
        Assert.True(Expect.NotNull(juicer.director).IsPlaying);
        Assert.False(Expect.NotNull(juicer.MainCollider()).Enabled);
        Assert.False(juicer.TouchCollider.Enabled);
        Assert.False(Expect.NotNull(holder.MainCollider()).Enabled);
        Assert.False(glass.TouchCollider.Enabled);
        Assert.True(orange.IsParked);
        kit.Step(KitchenKit.Frames(JuicingSeconds) + 2);

        Assert.Equal(KitchenKit.Orange, Expect.NotNull(glass.filler).Color);
        Assert.True(Expect.NotNull(juicer.MainCollider()).Enabled);
        Assert.True(juicer.TouchCollider.Enabled);
        Assert.True(Expect.NotNull(holder.MainCollider()).Enabled);
        Assert.True(glass.TouchCollider.Enabled);
        float rising = MaskY(glass);
        kit.Step(5);
        Assert.True(MaskY(glass) > rising);
    }

    [Fact]
    public void A_juicer_stopped_in_the_middle_of_juicing_can_be_reached_again_and_so_can_its_glass()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        (IEJuicer juicer, IEMugHolder holder) = Juicer(kit);
        IOGlass glass = kit.Glass("Glass", new Vector3(6f, 1f, 10f));
        holder.OnHandleInteractee(glass);

        Assert.True(juicer.OnTap(Vector2.Zero, 0));
        kit.Step(10);
        juicer.Node.SetActive(false);
        juicer.Node.SetActive(true);

        Assert.True(Expect.NotNull(juicer.MainCollider()).Enabled);
        Assert.True(juicer.TouchCollider.Enabled);
        Assert.True(Expect.NotNull(holder.MainCollider()).Enabled);
        Assert.True(glass.TouchCollider.Enabled);
    }

    [Fact]
    public void A_juicer_that_never_had_fruit_pours_clear_juice_and_one_without_a_holder_says_so_and_stays_usable()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        (IEJuicer juicer, IEMugHolder holder) = Juicer(kit);
        IOGlass glass = kit.Glass("Glass", new Vector3(6f, 1f, 10f));
        holder.OnHandleInteractee(glass);
        Expect.NotNull(glass.filler).Color = Color.Blue;

        juicer.OnTap(Vector2.Zero, 0);
        kit.Step(KitchenKit.Frames(JuicingSeconds) + 2);
        Assert.Equal(Color.Clear, glass.filler.Color);

        using World lonely = GameTestWorld.Create();
        KitchenKit other = KitchenKit.Create(lonely);
        (IEJuicer alone, _) = JuicerWith(other, withHolder: false);
        Assert.Contains(lonely.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("has no holder", StringComparison.Ordinal));
        Assert.True(alone.OnHandleInteractee(other.Food("Orange", new Vector3(-6f, 1f, 10f), f => f.juiceColor = KitchenKit.Orange)));
        other.Step(KitchenKit.Frames(JuicingSeconds) + 2);
        Assert.True(Expect.NotNull(alone.MainCollider()).Enabled);
        Assert.True(alone.TouchCollider.Enabled);
    }

    [Fact]
    public void A_holder_keeps_one_glass_at_its_hold_point_less_its_rest_point_and_nothing_but_glasses()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IEMugHolder holder = kit.Scene.Add<IEMugHolder>("Holder", new Vector3(0f, 1f, 10f), new Vector2(2f, 1f), configure: h => h.holdPoint = new Vector3(0f, 0.5f, -0.1f));
        IOGlass glass = kit.Glass("Glass", new Vector3(6f, 1f, 10f));
        glass.Node.With<RestPoint>(r => r.restPoint = new Vector2(0.1f, 0.2f));
        IOGlass second = kit.Glass("Second", new Vector3(-6f, 1f, 10f));

        Assert.False(holder.OnHandleInteractee(kit.Scene.Cup("Cup", new Vector3(3f, 1f, 10f))));
        Assert.True(holder.OnHandleInteractee(glass));
        kit.Scene.Settle(glass);
        Assert.False(holder.OnHandleInteractee(second));

        Assert.Same(holder, glass.parent);
        Vector3 local = glass.LocalPosition;
        Assert.Equal(new Vector3(-0.1f, 0.3f, -0.1f), new Vector3(MathF.Round(local.X, 4), MathF.Round(local.Y, 4), MathF.Round(local.Z, 4)));
    }
}
