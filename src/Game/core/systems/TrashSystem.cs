using Core.Entities;

namespace Core.Systems
{
    /// <summary>The scene's bin: used-up objects are parked here, hidden and never saved.</summary>
    public class TrashSystem : IEntity
    {
        [NonSerialized]
        public List<IObject> list = [];

        public override void Init() => list = [];

        public void Dump(IObject iObject)
        {
            ArgumentNullException.ThrowIfNull(iObject);
            if (iObject.OnDump())
            {
                return;
            }

            iObject.SetParent(this, null);
            iObject.Node.SetActive(false);
            list.Add(iObject);
        }
    }
}
