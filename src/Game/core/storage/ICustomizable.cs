using System.Text.Json.Nodes;

/// <summary>What a user-customised object (a character made in the creator, its body wear) can save and restore.</summary>
public interface ICustomizable
{
    /// <summary>The template's GUID, the GUID the object is stored under, and its data.</summary>
    (string prefabGuid, string customizedGuid, JsonObject data) GetCustomizableData();

    void SetCustomizableData(string guid, JsonNode node);
}
