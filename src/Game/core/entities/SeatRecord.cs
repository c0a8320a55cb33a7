using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>
    /// The record of a seat that holds one object: {"name", "child": the seated object's record}. It is
    /// written from what sits on the seat now, never from a remembered field, and leaves out characters
    /// and what the character palette placed, which come back through their own records.
    /// </summary>
    public static class SeatRecord
    {
        /// <summary>The first active object whose node sits directly on the seat's node; none when it is empty.</summary>
        public static IObject? Occupant(IEntity seat)
        {
            ArgumentNullException.ThrowIfNull(seat);
            foreach (SceneNode node in seat.Node.Children)
            {
                IObject? seated = node.ActiveSelf ? node.GetComponent<IObject>() : null;
                if (seated != null)
                {
                    return seated;
                }
            }

            return null;
        }

        /// <summary>Whether the seat's record names <paramref name="seated"/>.</summary>
        public static bool IsWritten(IObject? seated) =>
            seated != null && seated.id != ID.CHARACTER && !GameSystemHandler.IsPaletteOwned(seated);

        /// <summary>The seat's base record (or a new one) with its name and the occupant's record.</summary>
        public static JsonObject Write(IEntity seat, JsonNode? baseRecord)
        {
            ArgumentNullException.ThrowIfNull(seat);
            JsonObject record = baseRecord as JsonObject ?? [];
            record["name"] = seat.Name;
            IObject? seated = Occupant(seat);
            if (IsWritten(seated))
            {
                record["child"] = seated!.ToJSON(null);
            }

            return record;
        }

        /// <summary>Makes the object the record names again and offers it to the seat through the seat's own handler.</summary>
        public static void Restore(IEntity seat, JsonNode? node)
        {
            ArgumentNullException.ThrowIfNull(seat);
            if ((node as JsonObject)?["child"] is not JsonObject seated)
            {
                return;
            }

            InteractiveSystem? system = seat.iSystem != null ? seat.iSystem : seat.GetComponentInParent<InteractiveSystem>(includeInactive: true);
            IObject? made = system != null ? system.RestoreIObject(seated) : null;
            if (made == null)
            {
                return;
            }

            made.FromJSON(seated);
            made.OnHandleInteractor(seat);
        }
    }
}
