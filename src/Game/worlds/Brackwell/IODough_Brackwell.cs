using System.Collections;
using Core;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Object
{
    /// <summary>A ball of dough: rolled, it fades away with a poof over a second and a flat dough takes its place.</summary>
    public class IODough_Brackwell : IOSObject_Brackwell
    {
        public const float FadeSeconds = 1f;

        public IOEatableItem? plainDough;
        public ParticleEmitter? psPoof;

        [NonSerialized]
        private bool fading;

        /// <summary>True from the roll until the flat dough has taken its place.</summary>
        public bool IsFading => fading;

        public override void Init()
        {
            base.Init();
            id = ID.DOUGH;
            if (psPoof == null)
            {
                psPoof = CastleAssets.Load<ParticleEmitter>(World, CastleAssets.PoofResource, "dough and dishes come without their poof.");
            }

            if (plainDough == null)
            {
                CastleAssets.ReportOnce(World, "dough:" + Name, "Dough '" + Name + "' has no flat dough to become: the roller leaves it as it is.");
            }
        }

        /// <summary>The roller's count is reached: the dough is rolled, once.</summary>
        public void OnRollerHover(IORoller_Brackwell roller)
        {
            ArgumentNullException.ThrowIfNull(roller);
            if (plainDough == null || fading)
            {
                return;
            }

            roller.count = 0;
            if (spriteRenderer == null)
            {
                fading = true;
                CreatePlainDough();
                Node.SetActive(false);
                return;
            }

            StartRoutine(FadeOut(spriteRenderer, FadeSeconds));
        }

        /// <summary>
        /// The poof, then the picture fades out; at the end the flat dough is made and this dough is
        /// hidden for good. Stopped on the way, the dough is whole again and can be rolled again.
        /// </summary>
        public IEnumerator FadeOut(SpriteRenderer renderer, float duration)
        {
            ArgumentNullException.ThrowIfNull(renderer);
            fading = true;
            CreatePS(psPoof);
            Color from = renderer.Color;
            Color gone = new(from.R, from.G, from.B, from.A - 1f);
            float progress = 0f;
            bool rolled = false;
            try
            {
                float t = 0f;
                while (t < 1f)
                {
                    yield return null;
                    progress += FrameTime.Delta;
                    t = duration > 0f ? MathF.Min(1f, progress / duration) : 1f;
                    renderer.Color = Color.Lerp(from, gone, t);
                }

                rolled = true;
            }
            finally
            {
                if (!rolled)
                {
                    fading = false;
                    if (!renderer.IsDestroyed)
                    {
                        renderer.Color = from;
                    }
                }
            }

            CreatePlainDough();
            Node.SetActive(false);
        }

        /// <summary>The flat dough, registered and settled where this dough lies; used up for good, as everything made at run time.</summary>
        public void CreatePlainDough()
        {
            if (plainDough == null)
            {
                return;
            }

            // Made loose in the scene, as everything let go: its drop hands it to what lies under it, and a
            // flat dough nothing takes is not left under the node of the dough's holder, held by nothing.
            SceneNode? loose = iSystem != null ? iSystem.Node : Node.Parent;
            IOEatableItem flat = CastleAssets.Make(plainDough, loose, Node.Position);
            flat.spawnable = true;
            flat.OnReleased();
        }

        public void CreatePS(ParticleEmitter? ps) => CastleAssets.PlayEffect(ps, Node);
    }
}
