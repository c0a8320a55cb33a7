namespace Core.Entities.Character_2.Wearable
{
    /// <summary>Glasses or a mask: worn on the face's anchor; it may also be held in a hand.</summary>
    public class EyeWear : WornItem
    {
        public override void Init()
        {
            base.Init();
            id = ID.EYE_WEAR;
            onReleaseFilter.AddInteractors(ID.CHARACTER);
            _originalSortingOrder = RendererSortingOrder();
        }
    }
}
