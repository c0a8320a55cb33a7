using System.Numerics;
using Core.Entities;
using PlayIsles.Engine.Audio;

namespace Core.Enitites
{
    /// <summary>The arrow to the island's previous game scene; it answers a tap from any finger and never takes a pointer.</summary>
    public class IOPreviousScene : IObject
    {
        [NonSerialized]
        public AudioClip? clickSound;

        public override void Init()
        {
            clickSound = ButtonSound.LoadDefault(World);
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            ButtonSound.Play(World, clickSound);
            GameManager_2.LoadPreviousGameScene();
            return true;
        }
    }
}
