using System.Numerics;
using Core.Entities;

namespace Core.Enitites
{
    /// <summary>The arrow to the island's next game scene; it answers a tap from any finger and never takes a pointer.</summary>
    public class IONextScene : IObject
    {
        public override void Init()
        {
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            GameManager_2.LoadNextGameScene();
            return true;
        }
    }
}
