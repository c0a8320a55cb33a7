using System.Text.Json.Nodes;

namespace Core.Systems.Palette
{
    /// <summary>The palette objects standing in one scene: their scene-state records, by preferred GUID.</summary>
    public class ISystemTab
    {
        public JsonObject characters = [];

        /// <summary>Keeps the object's scene-state record under its preferred GUID, replacing an earlier one.</summary>
        public void SaveObjectData(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            characters[paletteObject.PreferredGuid] = paletteObject.GetSceneStateData(this);
        }
    }
}
