/*
 * Fills a shipped cup, drinks it down to about half, and passes it through its JSON record to show
 * that level and colour both return. It runs once for each of two scenes.
 */
using Core.Entities;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped cups show their level, and keep how full they are in their record.</summary>
public sealed class CupLevelTests
{
    [Theory]
    [InlineData("CadrithCave")]
    [InlineData("TessaryAirport")]
    public void A_shipped_cup_shows_its_level_and_a_half_drunk_one_is_written_and_read_back_half_full(string scene)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(scene);
        IOGlass cup = content.Find<IOGlass>("Cup");
        Assert.True(cup.HasLevel);
        Assert.DoesNotContain(content.World.Log.Lines, static line => line.Message.Contains("has no mask", StringComparison.Ordinal));

        var water = new Color(0.6f, 0.85f, 0.95f, 1f);
        PlayIsles.Engine.Testing.Expect.NotNull(cup.fillerRenderer).Color = water;
        cup.StartRoutine(cup.FillIt());
        // Filling is a routine spread over frames, so the world is stepped before the level is
        // read.
        content.World.Step(200);
        Assert.Equal(1f, cup.Level, 0.02f);
        // The limit of 200 sips ends the loop even if drinking stops lowering the level.
        for (int sip = 0; sip < 200 && cup.Level > 0.5f; sip++)
        {
            cup.DrinkIt();
        }

        float half = cup.Level;
        var record = (System.Text.Json.Nodes.JsonObject)Assert.IsType<System.Text.Json.Nodes.JsonObject>(cup.ToJSON(null)).DeepClone();
        // Colour and level are both changed after the record is taken, so the checks below pass
        // only if FromJSON restores them.
        cup.fillerRenderer!.Color = Color.Clear;
        cup.DrinkIt();
        cup.FromJSON(record);
        Assert.Equal(water, cup.fillerRenderer.Color);
        Assert.Equal(half, cup.Level, 0.01f);
    }
}
