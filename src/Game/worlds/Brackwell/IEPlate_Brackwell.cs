using System.Text.Json.Nodes;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace BrackwellCastle.Entity
{
    /// <summary>
    /// The top of a castle plate or tray: it holds one food or glass (<see cref="child"/>), further
    /// food or glasses only when set to, and takes a plate only while it holds nothing at all. What it
    /// holds, let go again where it lies, is its own and is taken again.
    /// </summary>
    public class IEPlate_Brackwell : IETableShelf_Brackwell
    {
        /// <summary>On a plate that is not a tray, objects keep within this much of the width.</summary>
        public const float PlatePlacementRange = 0.5f;

        /// <summary>What is not a plate sits this much lower than the station's line.</summary>
        public const float ContentDrop = 0.08f;

        public bool tray;

        [NonSerialized]
        public IObject? child;

        public bool oneOrMoreGlass;
        public bool oneOrMoreFood;

        public override void Init()
        {
            base.Init();
            id = ID.PLATE_CONTAINER;
            placementRange = tray ? DefaultPlacementRange : PlatePlacementRange;
        }

        /// <summary>
        /// An ingredient on the plate is offered what is dropped on the plate first, so a carrot let go
        /// over the plate's tomato makes the dish whether it met the tomato or the plate; a plate takes
        /// what a wall hands down onto it, as a child lets things go a little above it.
        /// </summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (child is IOFoodObject_Brackwell { IsCombining: false } held && interactee is IOFoodObject_Brackwell dropped && !ReferenceEquals(held, dropped))
            {
                held.OnHandleInteractee(dropped);
            }

            if (child != null && !ReferenceEquals(child, interactee) && !IsBecomingADish(child) && !TakesAnother(interactee))
            {
                return false;
            }

            if (child == null && interactee.id == ID.PLATE)
            {
                if (interactee.Bottom < Bottom || HoldsAnythingBut(interactee))
                {
                    return false;
                }

                HandleInteractee(interactee, localY);
                return true;
            }

            HandleInteractee(interactee, localY - ContentDrop);
            return true;
        }

        public override bool OnHandleInteracteeFromTop(IObject interactee, System.Numerics.Vector3 raycastPoint) => OnHandleInteractee(interactee);

        /// <summary>Whatever is not a plate is remembered, whether dropped or restored with the scene.</summary>
        public override void OnChildAttached(IEntity child)
        {
            if (this.child == null && child is IObject held && held.id != ID.PLATE)
            {
                this.child = held;
            }
        }

        /// <summary>What else lies on the plate is held now (the dish made on an ingredient that has faded away).</summary>
        public override void OnChildRemoved(IEntity child)
        {
            if (child == null || !ReferenceEquals(child, this.child))
            {
                return;
            }

            this.child = null;
            foreach (SceneNode node in Node.Children)
            {
                if (node != child.Node && node.GetComponent<IObject>() is { } held && held.id != ID.PLATE)
                {
                    this.child = held;
                    return;
                }
            }
        }

        public override JsonNode? ToJSON(JsonNode? node) => EatablesRecord(node);

        private bool HoldsAnythingBut(IObject interactee)
        {
            foreach (SceneNode node in Node.Children)
            {
                if (node != interactee.Node)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>An ingredient fading into a dish is leaving: the dish and its partner are set down beside it.</summary>
        private static bool IsBecomingADish(IObject held) => held is IOFoodObject_Brackwell { IsCombining: true };

        private bool TakesAnother(IObject interactee) =>
            oneOrMoreFood ? interactee.id == ID.FOOD : oneOrMoreGlass && interactee.id == ID.GLASS;
    }
}
