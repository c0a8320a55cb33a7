using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;
using QuabPlugin;

namespace Core.Entities
{
    /// <summary>Moves the objects queued on it into another play space of the same scene, near that space's spawn point.</summary>
    public class IOSceneSwitch : IObject
    {
        public InteractiveSystem? targetScene;
        public SceneNode? spawnPoint;

        [NonSerialized]
        public List<IObject> parcels = [];

        public override void Init()
        {
            isStatic = true;
            parcels = [];
        }

        public void SendParcel(IObject parcel)
        {
            if (parcel != null)
            {
                parcels.Add(parcel);
            }
        }

        /// <summary>Each queued object lands within whole units 2 to 0 left of the spawn point and 2 above or below it; the queue empties.</summary>
        public void Switch()
        {
            if (targetScene == null || spawnPoint == null)
            {
                Log.Error("Scene switch '" + Name + "' has no target play space or spawn point: its parcels stay.");
                return;
            }

            Stub.LogEvent("Switch Scene", ["Scene", targetScene.Name]);
            Vector3 spawn = spawnPoint.Position;
            RandomSource random = World.Random;
            foreach (IObject parcel in parcels)
            {
                if (parcel == null)
                {
                    continue;
                }

                parcel.Node.SetParent(targetScene.Node, keepWorld: true);
                parcel.Position = new Vector3(spawn.X + random.Range(-2, 1), spawn.Y + random.Range(-2f, 2f), 0f);
                SetISystemRecursisvely(parcel);
                parcel.OnReleased();
            }

            parcels.Clear();
        }

        public static void SetISystemRecursisvely(IEntity iEntity)
        {
            ArgumentNullException.ThrowIfNull(iEntity);
            foreach (IEntity entity in iEntity.Node.GetComponentsInChildren<IEntity>(includeInactive: true))
            {
                entity.SetISystem();
            }
        }
    }
}
