using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace PlayIsles.Game.Tests.Kitchen;

/// <summary>Combining food, cutting it on the board, and the return of used-up authored food.</summary>
public class EatableTests
{
    [Fact]
    public void Food_refuses_itself_plain_food_and_food_it_shares_no_product_with()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOEatableAdvanced jam = kit.Template<IOEatableAdvanced>("Jam");
        IOEatableAdvanced tea = kit.Template<IOEatableAdvanced>("Tea");
        IOEatableAdvanced bread = kit.Food("Bread", new Vector3(0f, 1f, 10f), f => f.processedEatable = [jam]);
        IOEatableAdvanced milk = kit.Food("Milk", new Vector3(3f, 1f, 10f), f => f.processedEatable = [tea]);
        IOEatable biscuit = kit.Scene.Add<IOEatable>("Biscuit", new Vector3(-3f, 1f, 10f), Vector2.One);
        IOEatableAdvanced strawberry = kit.Food("Strawberry", new Vector3(6f, 1f, 10f), f => f.processedEatable = [jam]);
        strawberry.id = ID.SIMPLE;

        Assert.False(bread.OnHandleInteractee(bread));
        Assert.False(bread.OnHandleInteractee(milk));
        Assert.False(bread.OnHandleInteractee(biscuit));
        Assert.False(bread.OnHandleInteractee(strawberry));
        Assert.Equal(0, bread.index);
        kit.Step(2);
        Assert.Single(world.FindAll<IOEatableAdvanced>(), f => f.Name.StartsWith("Bread", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_product_of_the_dropped_list_that_the_receiver_also_lists_wins_at_the_receivers_place()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOEatableAdvanced pie = kit.Template<IOEatableAdvanced>("Pie");
        IOEatableAdvanced jam = kit.Template<IOEatableAdvanced>("Jam");
        IOEatableAdvanced salad = kit.Template<IOEatableAdvanced>("Salad");
        IOEatableAdvanced apple = kit.Food("Apple", new Vector3(0f, 1f, 10f), f => f.processedEatable = [salad, pie, jam]);
        IOEatableAdvanced berry = kit.Food("Berry", new Vector3(4f, 1f, 10f), f =>
        {
            f.processedEatable = [jam, pie];
            f.spawnable = true;
        });

        Assert.True(apple.OnHandleInteractee(berry));
        Assert.Equal(2, apple.index);
        kit.Step(3);

        IOEatableAdvanced made = Assert.Single(world.FindAll<IOEatableAdvanced>(), f => f.Name == "Jam" && f.Node.ActiveInHierarchy);
        Assert.Same(kit.Scene.System, made.iSystem);
        Assert.Equal(new Vector2(0f, 1f), new Vector2(made.Position.X, made.Position.Y));
        Assert.False(berry);
        Assert.True(apple.Position.Y < -90f);
    }

    [Fact]
    public void Authored_food_used_up_in_a_combination_is_back_at_its_start_five_seconds_later_and_the_dropped_one_stays_put()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOEatableAdvanced jam = kit.Template<IOEatableAdvanced>("Jam");
        IOEatableAdvanced bread = kit.Food("Bread", new Vector3(-2f, -0.5f, 10f), f => f.processedEatable = [jam]);
        IOEatableAdvanced berry = kit.Food("Berry", new Vector3(6f, -0.5f, 10f), f => f.processedEatable = [jam]);
        kit.Scene.Settle(bread);
        Vector3 start = bread.StartPosition;

        kit.Scene.Drop(berry, new Vector2(-2f, -0.3f));
        kit.Step(2);
        bread.Position = new Vector3(-2f, 300f, 0f);
        Assert.Equal(new Vector2(-2f, -0.3f), new Vector2(berry.Position.X, berry.Position.Y));
        kit.Step(KitchenKit.Frames(IOEatableAdvanced.ReturnSeconds) + 40);

        Assert.Equal(start.X, bread.Position.X, 0.001f);
        Assert.Equal(start.Y, bread.Position.Y, 0.01f);
        Assert.True(bread.TouchCollider.Enabled);
        Assert.Null(bread.parent);
    }

    [Fact]
    public void Food_waiting_to_come_back_is_written_at_its_start_position_never_below_the_floor()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOEatableAdvanced orange = kit.Food("Orange", new Vector3(2f, 1f, 10f));
        Vector3 start = orange.StartPosition;

        orange.TryDestroyEatable();
        kit.Step(30);

        Assert.True(orange.IsParked);
        Assert.True(orange.Position.Y < -90f);
        JsonObject record = Assert.IsType<JsonObject>(orange.ToJSON(null));
        Assert.Equal(start, JsonHelper.ReadVector3(record["pos"]));
    }

    [Fact]
    public void Food_whose_return_is_cut_short_is_put_back_at_its_start_at_once()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOEatableAdvanced orange = kit.Food("Orange", new Vector3(2f, 1f, 10f));
        Vector3 start = orange.StartPosition;

        orange.TryDestroyEatable();
        kit.Step(30);
        orange.Node.SetActive(false);

        Assert.False(orange.IsParked);
        Assert.Equal(start, orange.Position);
    }

    [Fact]
    public void Food_being_replaced_that_is_hidden_before_its_product_comes_shows_again_and_can_be_taken()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IOEatableAdvanced roast = kit.Template<IOEatableAdvanced>("Roast");
        IOEatableAdvanced potato = kit.Food("Potato", new Vector3(2f, 1f, 10f), f => f.preparedEatablePrefab = roast);

        potato.PrepareEatable(2f);
        kit.Step(10);
        Assert.False(potato.TouchCollider.Enabled);
        potato.Node.SetActive(false);
        potato.Node.SetActive(true);
        kit.Step(KitchenKit.Frames(2f));

        Assert.True(potato.TouchCollider.Enabled);
        Assert.All(potato.spriteRenderers, r => Assert.True(r.Enabled));
        Assert.DoesNotContain(world.FindAll<IOEatableAdvanced>(), f => f.Name == "Roast" && f.Node.ActiveInHierarchy);
    }
}
