using PlayIsles.Engine.Rendering;

namespace Core.Systems.Palette
{
    /// <summary>
    /// Stands in a palette page for a character not built yet: it remembers the GUID, builds the
    /// character through the database on request and vanishes with a puff when the character takes its place.
    /// </summary>
    public class PalettePlaceHolder : PaletteObject
    {
        public string guid = string.Empty;

        [NonSerialized]
        public PaletteObject? originalObject;

        public ParticleEmitter? poof;
    }
}
