using System.Text.Json.Nodes;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems.Palette
{
    /// <summary>
    /// A palette object (a pet, a baby) held in a palette character's hand: its scene-state record names
    /// the hand as "hand" ("the holder's preferred GUID/left" or ".../right"), and once every recorded
    /// object stands in the scene again it goes back into that hand, where it was left.
    /// </summary>
    public static class HeldInHand
    {
        public const string HandKey = "hand";

        public static void Write(PaletteObject held, JsonObject record)
        {
            ArgumentNullException.ThrowIfNull(held);
            ArgumentNullException.ThrowIfNull(record);
            if (held.parent is CharacterHand hand && hand != null && hand.Holder is PaletteObject holder && holder != null)
            {
                record[HandKey] = holder.PreferredGuid + (hand.isLeftHand ? "/left" : "/right");
            }
        }

        /// <summary>Puts the object back into the hand its record names, when that hand's holder was placed too and the hand is free.</summary>
        public static void PutBack(PaletteObject found, JsonNode? record, IReadOnlyList<PaletteObject> placed)
        {
            ArgumentNullException.ThrowIfNull(found);
            ArgumentNullException.ThrowIfNull(placed);
            string? named = JsonHelper.ReadString((record as JsonObject)?[HandKey]);
            int slash = named is null ? -1 : named.LastIndexOf('/');
            if (slash <= 0)
            {
                return;
            }

            string holderGuid = named![..slash];
            bool left = named[(slash + 1)..] == "left";
            foreach (PaletteObject candidate in placed)
            {
                if (candidate is not CharacterBehaviour holder || holder.PreferredGuid != holderGuid)
                {
                    continue;
                }

                foreach (CharacterPart part in holder.parts)
                {
                    if (part is CharacterHand hand && hand.isLeftHand == left && hand.child == null)
                    {
                        hand.callingFromJSON = true;
                        try
                        {
                            hand.OnHandleInteractee(found);
                        }
                        finally
                        {
                            hand.callingFromJSON = false;
                        }
                    }
                }

                return;
            }

            Log.Debug(found.Name + ": its holder " + holderGuid + " is not in the scene; it stays where it was placed.");
        }
    }
}
