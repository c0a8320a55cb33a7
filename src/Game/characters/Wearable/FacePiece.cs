namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The common behaviour of the loose face pieces (eyebrows, eyes, nose): hair-wear kind, characters refuse them.</summary>
    public abstract class FacePiece : WornItem
    {
        public override void Init()
        {
            base.Init();
            id = ID.HAIR_WEAR;
            onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
            onReleaseFilter.AddInteractors(ID.CHARACTER);
            _originalSortingOrder = RendererSortingOrder();
        }
    }
}
