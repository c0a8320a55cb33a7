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

        /// <summary>The seat's base record (or a new one) with its name and the occupant's record.</summary>
        public static JsonObject Write(IEntity seat, JsonNode? baseRecord) => Write(seat, baseRecord, Occupant(seat));

        /// <summary>The seat's base record (or a new one) with its name and the record of <paramref name="seated"/>.</summary>
        public static JsonObject Write(IEntity seat, JsonNode? baseRecord, IObject? seated)
        {
            ArgumentNullException.ThrowIfNull(seat);
            JsonObject record = baseRecord as JsonObject ?? [];
            record["name"] = seat.Name;
            if (SceneFile.IsWritten(seated))
            {
                record["child"] = seated.ToJSON(null);
            }

            return record;
        }

        /// <summary>Makes the object the record names again and offers it to the seat through the seat's own handler.</summary>
        public static void Restore(IEntity seat, JsonNode? node)
        {
            IObject? made = Rebuild(seat, node);
            if (made != null)
            {
                made.OnHandleInteractor(seat);
            }
        }

        /// <summary>The object the record names, made again with its state but not yet seated; none when it names none or cannot be made (logged).</summary>
        public static IObject? Rebuild(IEntity seat, JsonNode? node)
        {
            ArgumentNullException.ThrowIfNull(seat);
            if ((node as JsonObject)?["child"] is not JsonObject seated)
            {
                return null;
            }

            InteractiveSystem? system = seat.iSystem != null ? seat.iSystem : seat.GetComponentInParent<InteractiveSystem>(includeInactive: true);
            IObject? made = system != null ? system.RestoreIObject(seated) : null;
            if (made == null)
            {
                Log.Warning("Seat '" + seat.Name + "': its seated object could not be made again.");
                return null;
            }

            made.FromJSON(seated);
            return made;
        }
    }
}
