using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine.Json;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>A board that holds one piece of food and makes it cuttable while it lies there.</summary>
    public class IEChoppingPad : IEntity
    {
        public Vector3 baseline;
        public float delay;

        public override void Init() => id = ID.CHOPPING_PAD;

        public bool IsOccupied()
        {
            foreach (SceneNode child in Node.Children)
            {
                if (child.GetComponent<IObject>() != null)
                {
                    return true;
                }
            }

            return false;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (IsOccupied() || interactee is not IOEatableAdvanced)
            {
                return false;
            }

            interactee.SetParent(this, null);
            interactee.MoveTo(baseline, null, isLocal: true);
            return true;
        }

        /// <summary>A raw piece becomes cuttable; a freshly cut one first rests for <see cref="delay"/> seconds.</summary>
        public override void OnChildAttached(IEntity child)
        {
            if (child is not IOEatableAdvanced food)
            {
                return;
            }

            if (food.cutted)
            {
                StartRoutine(food.ActiveEatable(delay));
            }
            else
            {
                food.cutable = true;
            }
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (child is IOEatableAdvanced food)
            {
                food.cutable = false;
            }
        }

        /// <summary>"name" and the held records, for an owner that saves the board inside its own record.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            return HeldRecords.Write(this, node, Node);
        }

        public override void FromJSON(JsonNode? node)
        {
            if (node is null)
            {
                return;
            }

            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    Log.Debug(JsonHelper.ReadString((element as JsonObject)?["guid"]) + " Not Found");
                    continue;
                }

                if (made.parent != this)
                {
                    made.SetParent(this, null);
                }

                made.FromJSON(element);
            }
        }
    }
}
