using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Systems.Palette
{
    /// <summary>
    /// Stands in a palette page for a character not built yet: it remembers the GUID, builds the
    /// character through the database on request and vanishes with a puff when the character takes its place.
    /// </summary>
    public class PalettePlaceHolder : PaletteObject
    {
        /// <summary>How long the puff of an unloaded placeholder shows before its object goes.</summary>
        public const float PuffSeconds = 3f;

        public string guid = string.Empty;

        [NonSerialized]
        public PaletteObject? originalObject;

        public ParticleEmitter? poof;

        public override void Init()
        {
            if (poof != null)
            {
                poof.Node.SetActive(false);
            }
        }

        /// <summary>A placeholder never takes a pointer: the press goes on to the palette behind it.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        /// <summary>Builds the object of <see cref="guid"/>; a user-made slot without a file gets a fresh empty character.</summary>
        public T? LoadOriginalObject<T>(CharacterDatabase database)
            where T : PaletteObject
        {
            ArgumentNullException.ThrowIfNull(database);
            originalObject = database.GetCharacterByGuid<T>(guid);
            if (originalObject == null && guid.Contains("SLOT", StringComparison.Ordinal))
            {
                originalObject = database.GetEmptyCustomCharacter(guid, Node.Parent);
            }

            return originalObject as T;
        }

        /// <summary>Puffs where the built object stood and lets it go with its state saved.</summary>
        public void UnloadOriginalObject()
        {
            if (originalObject != null)
            {
                Node.Position = originalObject.Node.Position;
                originalObject.UnloadObject();
            }

            World.Destroy(Node);
        }

        /// <summary>Leaves as a puff: the picture goes at once, the object a few seconds later. Nothing is saved.</summary>
        public override void UnloadObject()
        {
            if (poof != null)
            {
                poof.Node.SetActive(true);
                poof.Play();
            }

            SpriteRenderer? picture = GetComponent<SpriteRenderer>();
            if (picture != null)
            {
                picture.Enabled = false;
            }

            World.Destroy(Node, PuffSeconds);
        }
    }
}
