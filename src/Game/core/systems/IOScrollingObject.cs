using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;

namespace Core.Systems
{
    /// <summary>The scene's background listener: a finger on the background pans the camera.</summary>
    public class IOScrollingObject : IObject
    {
        [NonSerialized]
        public Vector3 camPosition;

        public override void Init()
        {
        }

        public virtual bool AutoScroll(Vector2 viewportOffset, int pointerId) => false;

        public void StartPanning(float startX, float endX)
        {
        }

        public void InitializeCameraPosition(JsonNode? config)
        {
        }

        public void SaveCameraPosition(JsonNode? config)
        {
        }
    }
}
