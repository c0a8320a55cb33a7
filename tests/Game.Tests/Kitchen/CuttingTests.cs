using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Kitchen;

/// <summary>A chopping board on the floor at (0, 0.1) and a knife whose chop lasts half a second.</summary>
public class CuttingTests
{
    private const float ChopSeconds = 0.5f;
    private const float PadDelay = 0.5f;

    private static IEChoppingPad Pad(KitchenKit kit) =>
        kit.Scene.Add<IEChoppingPad>("Pad", new Vector3(0f, 0.1f, 10f), new Vector2(3f, 0.2f), configure: p =>
        {
            p.baseline = new Vector3(0f, 0.6f, -0.1f);
            p.delay = PadDelay;
        });

    private static IOKnife Knife(KitchenKit kit) =>
        kit.Scene.Add<IOKnife>("Knife", new Vector3(6f, 1f, 10f), new Vector2(2f, 0.4f), configure: k =>
        {
            k.knife = k.Node.Child("Still");
            k.knifeAnim = k.Node.Child("Chop");
            KitchenKit.Animated(k.knifeAnim, "chop", ChopSeconds);
            k.knifeAnim.SetActive(false);
        });

    private static IOEatableAdvanced Apple(KitchenKit kit, IOEatableAdvanced? cut) =>
        kit.Food("Apple", new Vector3(-6f, 1f, 10f), f => f.cuttedPrefab = cut);

    [Fact]
    public void The_knife_over_food_on_the_board_cuts_it_once_and_the_cut_piece_rests_on_the_board_before_it_can_be_cut_again()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOEatableAdvanced slices = kit.Template<IOEatableAdvanced>("Slices");
        IOEatableAdvanced halves = kit.Template<IOEatableAdvanced>("Halves", h => h.cuttedPrefab = slices);
        IEChoppingPad pad = Pad(kit);
        IOKnife knife = Knife(kit);
        IOEatableAdvanced apple = Apple(kit, halves);
        Assert.False(apple.cutable);

        Assert.True(pad.OnHandleInteractee(apple));
        Assert.True(apple.cutable);
        Assert.False(knife.OnHover(apple));
        Assert.True(knife.playingAnim);
        Assert.False(apple.cutable);
        Assert.True(Expect.NotNull(knife.knifeAnim).ActiveSelf);
        Assert.False(Expect.NotNull(knife.knife).ActiveSelf);
        apple.cutable = true;
        knife.OnHover(apple);
        kit.Step(KitchenKit.Frames(ChopSeconds) + 3);

        IOEatableAdvanced piece = Assert.Single(world.FindAll<IOEatableAdvanced>(), f => f.Name == "Halves" && f.Node.ActiveInHierarchy);
        Assert.True(piece.cutted);
        Assert.Same(pad, piece.parent);
        Assert.Same(pad.Node, piece.Node.Parent);
        Assert.False(Expect.NotNull(piece.MainCollider()).Enabled);
        Assert.False(piece.cutable);
        Assert.False(knife.playingAnim);
        Assert.True(knife.knife.ActiveSelf);
        Assert.False(knife.knifeAnim.ActiveSelf);
        Assert.Null(apple.parent);
        Assert.True(apple.Position.Y < -90f);
        Assert.False(pad.OnHandleInteractee(kit.Food("Pear", new Vector3(-8f, 1f, 10f))));

        kit.Step(KitchenKit.Frames(PadDelay));
        Assert.True(Expect.NotNull(piece.MainCollider()).Enabled);
        Assert.True(piece.cutable);
        Assert.Single(world.FindAll<IOEatableAdvanced>(), f => f.Name == "Halves" && f.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_cut_piece_goes_under_the_node_its_food_lay_under_even_when_its_holder_entity_is_elsewhere()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOEatableAdvanced halves = kit.Template<IOEatableAdvanced>("Halves");
        IEChoppingPad pad = Pad(kit);
        SceneNode tray = world.Node("Tray", kit.Scene.Root);
        tray.Position = new Vector3(5f, 2f, 10f);
        IOEatableAdvanced apple = Apple(kit, halves);
        apple.SetParent(pad, tray);
        Vector3 local = apple.LocalPosition;

        apple.ProcessCutting();
        kit.Step(2);

        IOEatableAdvanced piece = Assert.Single(world.FindAll<IOEatableAdvanced>(), f => f.Name == "Halves" && f.Node.ActiveInHierarchy);
        Assert.Same(pad, piece.parent);
        Assert.Same(tray, piece.Node.Parent);
        Assert.Equal(local, piece.LocalPosition);
    }

    [Fact]
    public void The_board_takes_only_advanced_food()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IEChoppingPad pad = Pad(kit);
        IOEatable biscuit = kit.Scene.Add<IOEatable>("Biscuit", new Vector3(-3f, 1f, 10f), Vector2.One);

        Assert.False(pad.OnHandleInteractee(biscuit));
        Assert.False(pad.OnHandleInteractee(kit.Scene.Cup("Cup", new Vector3(3f, 1f, 10f))));
        Assert.False(pad.IsOccupied());
    }

    [Fact]
    public void A_knife_put_away_in_the_middle_of_a_cut_is_whole_again_and_cuts_next_time()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IEChoppingPad pad = Pad(kit);
        IOKnife knife = Knife(kit);
        IOEatableAdvanced apple = Apple(kit, kit.Template<IOEatableAdvanced>("Halves"));
        pad.OnHandleInteractee(apple);

        knife.OnHover(apple);
        kit.Step(5);
        knife.Node.SetActive(false);
        knife.Node.SetActive(true);

        Assert.False(knife.playingAnim);
        Assert.True(Expect.NotNull(knife.knife).ActiveSelf);
        Assert.False(Expect.NotNull(knife.knifeAnim).ActiveSelf);
        apple.cutable = true;
        knife.OnHover(apple);
        Assert.True(knife.playingAnim);
    }

    [Fact]
    public void Food_destroyed_while_the_knife_chops_is_not_cut_afterwards()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IEChoppingPad pad = Pad(kit);
        IOKnife knife = Knife(kit);
        IOEatableAdvanced apple = Apple(kit, kit.Template<IOEatableAdvanced>("Halves"));
        pad.OnHandleInteractee(apple);

        knife.OnHover(apple);
        kit.Step(5);
        world.Destroy(apple.Node);
        kit.Step(KitchenKit.Frames(ChopSeconds) + 3);

        Assert.DoesNotContain(world.FindAll<IOEatableAdvanced>(), f => f.Name == "Halves" && f.Node.ActiveInHierarchy);
        Assert.False(knife.playingAnim);
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains("not started", StringComparison.Ordinal));
    }
}
