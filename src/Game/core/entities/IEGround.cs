namespace Core.Entities
{
    /// <summary>A ground: it gives a dropped object its depth from the height of its bottom edge.</summary>
    public class IEGround : IEGroundSurface
    {
        public float width = 50f;
        public float height = 50f;
        public float depth = 50f;
        public float startZ;

        public override void Init() => id = ID.GROUND;

        public float GetZOrder(float bottom) => startZ + (depth * ((bottom - Bottom) / height));
    }
}
