using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>Each tap adds one more object at the spawner's origin.</summary>
    public class IOObjectSpawner : IObject
    {
        public IObject? spawnObject;

        public override void Init()
        {
            id = ID.OBJECT_SPAWNER;
            isStatic = true;
            onReleaseFilter.Reset();
            if (spawnObject == null)
            {
                Log.Warning("Object spawner '" + Name + "' has no object to add.");
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (spawnObject == null)
            {
                return false;
            }

            IObject copy = World.Instantiate(spawnObject);
            copy.Node.Name = spawnObject.Node.Name;
            copy.SetParent(this, null);
            copy.LocalPosition = Vector3.Zero;
            foreach (IEntity entity in copy.GetComponentsInChildren<IEntity>(includeInactive: true))
            {
                entity.SetISystem();
            }

            return true;
        }
    }
}
