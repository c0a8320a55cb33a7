using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// What the castle kitchen's objects take from the built-in resources and make at run time: a
    /// missing resource is reported once per scene world and then left out, and everything made is
    /// registered with the scene whole, receivers inside it included.
    /// </summary>
    internal static class CastleAssets
    {
        public const string PoofResource = "Prefabs/poof";
        public const string ShineResource = "Prefabs/ShineEffect";
        public const string PrefabsFolder = "Prefabs/";
        public const string KnifeChopSound = "knife chop";

        /// <summary>Effects are in front of what they play on by this much.</summary>
        public const float EffectZ = -0.1f;

        /// <summary>How long a played effect stays before it is removed.</summary>
        public const float EffectSeconds = 2f;

        private static readonly WorldStatic<HashSet<string>> Reported = new(static () => new HashSet<string>(StringComparer.Ordinal));

        /// <summary>The resource at <paramref name="path"/>; none, reported once for the world with what goes without it, when it is missing.</summary>
        public static T? Load<T>(World world, string path, string without)
            where T : EngineObject
        {
            ArgumentNullException.ThrowIfNull(world);
            T? found = world.Resources.Contains(path) ? world.Resources.Load<T>(path) : null;
            if (found == null)
            {
                ReportOnce(world, path, "No built-in resource '" + path + "': " + without);
            }

            return found;
        }

        /// <summary>Logs <paramref name="message"/> the first time <paramref name="key"/> is reported in this world.</summary>
        public static void ReportOnce(World world, string key, string message)
        {
            ArgumentNullException.ThrowIfNull(world);
            if (Reported.Get(world).Add(key))
            {
                Log.Warning(message);
            }
        }

        /// <summary>
        /// A copy of <paramref name="template"/> named <paramref name="name"/> (else after the template), at
        /// <paramref name="position"/> with no rotation under <paramref name="parent"/>, with every entity
        /// inside it registered.
        /// </summary>
        public static T Make<T>(T template, SceneNode? parent, Vector3 position, string? name = null)
            where T : IObject
        {
            ArgumentNullException.ThrowIfNull(template);
            T copy = template.World.Instantiate(template, parent, position, Quaternion.Identity);
            copy.Node.Name = name ?? template.Node.Name;
            foreach (IEntity entity in copy.GetComponentsInChildren<IEntity>(includeInactive: true))
            {
                entity.SetISystem();
            }

            return copy;
        }

        /// <summary>Plays a copy of the effect just in front of <paramref name="at"/>, under it, and removes it once played; nothing without an effect.</summary>
        public static void PlayEffect(ParticleEmitter? effect, SceneNode at)
        {
            ArgumentNullException.ThrowIfNull(at);
            if (effect == null)
            {
                return;
            }

            Vector3 position = at.Position;
            ParticleEmitter copy = at.World.Instantiate(effect, at, new Vector3(position.X, position.Y, position.Z + EffectZ), Quaternion.Identity);
            copy.Play();
            at.World.Destroy(copy.Node, EffectSeconds);
        }
    }
}
