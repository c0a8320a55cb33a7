namespace Core.Entities
{
    /// <summary>One category page of the object drawer: its object templates.</summary>
    [Serializable]
    public class Object_Category
    {
        public List<IObject> prefabs = [];
    }
}
