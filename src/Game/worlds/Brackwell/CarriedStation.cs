using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A castle object that carries its own receiver (a plate its plate station, a board its cutting
    /// station): the receiver works with the object's scene however the object was made, and what
    /// lies on it is written in the object's record, since no other record holds it.
    /// </summary>
    internal static class CarriedStation
    {
        /// <summary>The receiver among the object's children: the first entity below it that is no object itself.</summary>
        public static IEntity? Of(IObject owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            foreach (IEntity entity in owner.GetComponentsInChildren<IEntity>(includeInactive: true))
            {
                if (entity is not IObject)
                {
                    return entity;
                }
            }

            return null;
        }

        /// <summary>Registers the carried receivers with the owner's system; a missing one is reported once.</summary>
        public static void Register(IObject owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            bool found = false;
            foreach (IEntity entity in owner.GetComponentsInChildren<IEntity>(includeInactive: true))
            {
                if (entity is not IObject)
                {
                    entity.SetISystem(owner.iSystem.OrNone());
                    found = true;
                }
            }

            if (!found)
            {
                CastleAssets.ReportOnce(owner.World, "station:" + owner.Name, "'" + owner.Name + "' carries no station: nothing can be set on it.");
            }
        }

        /// <summary>
        /// The owner's record with "name" and the held records: the records of the objects lying directly on
        /// the carried receiver; an authored owner, whose base record is none, writes these alone.
        /// </summary>
        public static JsonObject Write(IObject owner, JsonNode? baseRecord)
        {
            ArgumentNullException.ThrowIfNull(owner);
            IEntity? station = Of(owner);
            return HeldRecords.Write(owner, baseRecord, station != null ? station.Node : null);
        }

        /// <summary>
        /// Puts back what lay on the carried receiver in place of what its template brought: the
        /// receiver rebuilds the saved objects itself, as it does standing in a scene.
        /// </summary>
        public static void Restore(IObject owner, JsonNode? record)
        {
            IEntity? station = Of(owner);
            if (station == null || !HeldRecords.Holds(record))
            {
                return;
            }

            foreach (IObject brought in station.GetComponentsInChildren<IObject>(includeInactive: true))
            {
                if (brought.Node.Parent == station.Node)
                {
                    brought.SetParent(null, null);
                    brought.SetISystem(null);
                    owner.World.Destroy(brought.Node);
                }
            }

            station.FromJSON(record);
        }
    }
}
