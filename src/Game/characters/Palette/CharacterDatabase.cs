using System.Text.Json.Nodes;

namespace Core.Systems.Palette
{
    /// <summary>The memory of the characters between scenes: the saved record of every palette object, by its preferred GUID.</summary>
    public class CharacterDatabase
    {
        public JsonObject characterStatesData = [];

        /// <summary>Keeps the object's record under its preferred GUID, replacing an earlier one.</summary>
        public void SaveCharacterState(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            characterStatesData[paletteObject.PreferredGuid] = paletteObject.ToJSON(null);
        }
    }
}
