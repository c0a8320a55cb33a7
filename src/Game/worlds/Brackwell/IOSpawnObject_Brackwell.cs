using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A dispenser that never moves: every finger that touches it takes a fresh copy of its object,
    /// named after the dispenser, and drags it away at once. Food handed out is used up for good.
    /// </summary>
    public class IOSpawnObject_Brackwell : IOSObject_Brackwell
    {
        public IObject? iObj;

        public override void Init()
        {
            base.Init();
            isStatic = true;
            if (iObj == null)
            {
                iObj = CastleAssets.Load<IObject>(World, CastleAssets.PrefabsFolder + Name, "dispenser '" + Name + "' hands out nothing.");
            }
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (iObj == null || iSystem == null)
            {
                return null;
            }

            IObject copy = CastleAssets.Make(iObj, Node, new Vector3(worldPoint, 0f), Name);
            copy.OnReleased();
            if (copy is IOFoodObject_Brackwell food)
            {
                food.SetFoodSprites();

                // Made at run time, food is used up for good: coming back, it would pile up at the dispenser.
                food.canBeSpawned = false;
            }
            else if (copy is IOEatableAdvanced eatable)
            {
                eatable.spawnable = true;
            }

            return copy.OnPointerDown(worldPoint, pointerId);
        }
    }
}
