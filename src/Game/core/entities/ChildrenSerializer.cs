namespace Core.Entities
{
    /// <summary>Marks a grouping node: the scene saver writes its child objects in its place.</summary>
    public class ChildrenSerializer : IEntity
    {
        public override void Init() => id = ID.CHILDREN_SERIALIZER;
    }
}
