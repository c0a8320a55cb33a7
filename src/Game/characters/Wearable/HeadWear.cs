namespace Core.Entities.Character_2.Wearable
{
    /// <summary>A hat, crown or helmet: dropped on a character it sits on the head's anchor, in the anchor's drawing order.</summary>
    public class HeadWear : WornItem
    {
        public override void Init()
        {
            base.Init();
            id = ID.HEAD_WEAR;
            onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
            onReleaseFilter.AddInteractors(ID.CHARACTER);
            _renderer = OwnRenderer();
            _originalSortingOrder = 0;
        }
    }
}
