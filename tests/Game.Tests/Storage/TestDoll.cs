/*
 * Stands in for a customisable figure in the storage tests. GetCustomizableData packs the hat and
 * hair into JSON sections with the two guids, and SetCustomizableData unpacks the same sections,
 * so the key names in both must match.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace PlayIsles.Game.Tests.Storage;

/// <summary>A customisable figure: its hat is saved as a wearable and its hair as skin.</summary>
public sealed class TestDoll : Component, ICustomizable
{
    public string prefabGuid = string.Empty;
    public string hat = string.Empty;
    public string hair = string.Empty;

    [NonSerialized]
    public string customizedGuid = string.Empty;

    public (string prefabGuid, string customizedGuid, JsonObject data) GetCustomizableData()
    {
        var data = new JsonObject
        {
            ["wearables"] = new JsonObject { ["hat"] = hat },
            ["skin"] = new JsonObject { ["hair"] = hair },
        };
        return (prefabGuid, customizedGuid, data);
    }

    public void SetCustomizableData(string guid, JsonNode node)
    {
        customizedGuid = guid;
        JsonObject? data = node as JsonObject;
        // A missing entry clears the field instead of keeping its old value; prefabGuid is left as
        // it was.
        hat = data.GetObject("wearables").GetString("hat") ?? string.Empty;
        hair = data.GetObject("skin").GetString("hair") ?? string.Empty;
    }
}
