namespace Core.Entities
{
    /// <summary>A draggable food item: a mouth eats it (through the bin's dump) and a plate carries it.</summary>
    public class IOEatable : IOSimple
    {
        public override void Init()
        {
            base.Init();
            id = ID.EATABLE;
            onReleaseFilter.AddInteractors(ID.CHARACTER_MOUTH, ID.SIMPLE_PLATE, ID.FOUR_LEGGED_MOUTH);
        }

        /// <summary>Takes the item out of the scene.</summary>
        public virtual void OnConsume() => Node.SetActive(false);
    }
}
