/*
 * Gives scene changes typed access to the string keys of their configuration object. The getters
 * share one tolerant read and the setters one write, and the scene type is stored by name and
 * matched back to its enum value.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;
using static Core.GameManager_2;

/// <summary>Reads and writes the standard keys of a scene configuration. Setting a key moves it to the end.</summary>
public static class LK_JSONHelper
{
    public static readonly string sceneId = "sceneId";
    public static readonly string worldName = "worldName";
    public static readonly string bundleName = "bundleName";
    public static readonly string nextSceneType = "nextSceneType";

    public static string? GetSceneIDName(JsonNode? config) => Read(config, sceneId);

    public static string? GetWorldName(JsonNode? config) => Read(config, worldName);

    public static string? GetBundleName(JsonNode? config) => Read(config, bundleName);

    public static void SetSceneIDName(JsonObject config, string? value) => Write(config, sceneId, value);

    public static void SetWorldName(JsonObject config, string? value) => Write(config, worldName, value);

    public static void SetBundleName(JsonObject config, string? value) => Write(config, bundleName, value);

    /// <summary>
    /// Matching is exact: "GAME_SCENE" gives GAME_SCENE, while "game_scene", "NONE" or a missing
    /// key gives NONE.
    /// </summary>
    public static SceneType GetNextSceneType(JsonNode? config) => Read(config, nextSceneType) switch
    {
        "GAME_SCENE" => SceneType.GAME_SCENE,
        "SCENE_SELECTION" => SceneType.SCENE_SELECTION,
        _ => SceneType.NONE,
    };

    /// <summary>
    /// The stored name has to equal a literal in GetNextSceneType; an enum member renamed only in
    /// the enum would read back as NONE.
    /// </summary>
    public static void SetNextSceneType(JsonObject config, SceneType type) => Write(config, nextSceneType, type.ToString());

    /// <summary>
    /// A null config, a node that is not an object or an absent key gives null instead of throwing.
    /// </summary>
    private static string? Read(JsonNode? config, string key) =>
        config is JsonObject obj && obj.ContainsKey(key) ? JsonHelper.ReadString(obj[key]) : null;

    private static void Write(JsonObject config, string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(config);
        config.SetLast(key, value);
    }
}
