using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;

namespace Core.Entities
{
    /// <summary>A table's top: a ground that keeps what is let go on it where it was, holding it as a child. Chairs and characters are not taken.</summary>
    public class IETableTop : IEGround
    {
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (Refuses(interactee))
            {
                return false;
            }

            bool taken = base.OnHandleInteractee(interactee);
            if (taken)
            {
                interactee.SetParent(this, null);
            }

            return taken;
        }

        /// <summary>Something the wall hands down from above comes down onto the top and is held there.</summary>
        public override bool OnHandleInteracteeFromTop(IObject interactee, Vector3 raycastPoint)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (Refuses(interactee))
            {
                return false;
            }

            interactee.SetParent(this, null);
            return base.OnHandleInteracteeFromTop(interactee, raycastPoint);
        }

        /// <summary>Like every surface, but characters sitting on the table are written too.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            return HeldRecords.Write(this, base.ToJSON(node), Node, WithCharacters);
        }

        private static bool Refuses(IObject interactee) => interactee.id == ID.CHAIR || interactee.id == ID.CHARACTER;

        public override void FromJSON(JsonNode? node)
        {
            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made != null)
                {
                    made.SetParent(this, Node);
                    made.FromJSON(element);
                }
            }
        }
    }
}
