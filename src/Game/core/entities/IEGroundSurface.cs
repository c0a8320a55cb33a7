namespace Core.Entities
{
    /// <summary>A flat top (shelf, counter, table) on which objects stand and are saved.</summary>
    public class IEGroundSurface : IEntity
    {
        public float localY;
        public float localZ;

        public override void Init() => id = ID.GROUNDSURFACE;
    }
}
