/*
 * Checks how scene configurations are read from and written to JSON: the next scene type is parsed
 * from its name, setters replace a key, and a parameter list becomes one JSON object. The tests
 * are independent, and two of them compare serialised text, so key order matters there as well as
 * the values.
 */
using System.Text.Json.Nodes;
using Core;
using static Core.GameManager_2;

namespace PlayIsles.Game.Tests.SceneFlow;

public sealed class SceneConfigurationTests
{
    /// <summary>
    /// Only the exact, case-sensitive string counts: game_scene, the number 1 and a missing key
    /// give NONE instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"nextSceneType\":\"GAME_SCENE\"}", SceneType.GAME_SCENE)]
    [InlineData("{\"nextSceneType\":\"SCENE_SELECTION\"}", SceneType.SCENE_SELECTION)]
    [InlineData("{\"nextSceneType\":\"game_scene\"}", SceneType.NONE)]
    [InlineData("{\"nextSceneType\":1}", SceneType.NONE)]
    [InlineData("{}", SceneType.NONE)]
    public void The_next_scene_type_is_read_by_its_exact_name(string config, SceneType expected)
    {
        Assert.Equal(expected, LK_JSONHelper.GetNextSceneType(JsonNode.Parse(config)));
    }

    [Fact]
    public void Setting_a_key_moves_it_to_the_end_and_leaves_one()
    {
        var config = new JsonObject { ["worldName"] = "OstrelTown", ["sceneId"] = "kitchen", ["nextSceneType"] = "SCENE_SELECTION" };

        // Each setter removes the old entry and appends the new one: the first call gives sceneId,
        // nextSceneType, worldName, and the second moves nextSceneType behind worldName.
        LK_JSONHelper.SetWorldName(config, nameof(IslandNames.CadrithTown));
        LK_JSONHelper.SetNextSceneType(config, SceneType.GAME_SCENE);

        Assert.Equal("{\"sceneId\":\"kitchen\",\"worldName\":\"CadrithTown\",\"nextSceneType\":\"GAME_SCENE\"}", config.ToJsonString());
        Assert.Equal("CadrithTown", LK_JSONHelper.GetWorldName(config));
        Assert.Null(LK_JSONHelper.GetBundleName(config));
    }

    [Fact]
    public void Generated_configurations_take_the_last_value_of_a_repeated_key()
    {
        // The null entry is skipped, garden overwrites kitchen, and the text true stays a JSON
        // string.
        var parameters = new List<JsonParameter>
        {
            new() { Key = "sceneId", Value = "kitchen" },
            null!,
            new() { Key = "sceneId", Value = "garden" },
            new() { Key = "playMode", Value = "true" },
        };

        JsonNode config = JsonParameter.GenerateJSON(parameters, null);

        Assert.Equal("{\"sceneId\":\"garden\",\"playMode\":\"true\"}", config.ToJsonString());
    }
}
