namespace Core.Entities
{
    /// <summary>The scene's last-resort ground, which also keeps objects inside the scene's limits.</summary>
    public class IEMainGround : IEGround
    {
        public float leftLimit;
        public float rightLimit;
        public float bottomLimit;
    }
}
