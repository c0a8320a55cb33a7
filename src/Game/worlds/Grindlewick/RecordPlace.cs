using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>What the gramophone and its record shelf share: one record at their hold point, played (animated, sparkling) while it lies there.</summary>
    public static class RecordPlace
    {
        public const string PlayingState = "anim1";
        public const string StillState = "anim0";

        /// <summary>The record is drawn over its holder while it plays.</summary>
        public const int PlayingSortingOrder = 6;

        /// <summary>True when a direct child of <paramref name="holder"/> carries an object.</summary>
        public static bool IsOccupied(SceneNode holder)
        {
            ArgumentNullException.ThrowIfNull(holder);
            foreach (SceneNode child in holder.Children)
            {
                IObject? held = child.GetComponent<IObject>();
                if (held != null && !held.IsDestroyed)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>The record goes under the holder; it plays there when the holder is an instrument with particles.</summary>
        public static void Seat(IEntity holder, IObject record, bool isInstrument, Animator? anim, SceneNode? particles)
        {
            ArgumentNullException.ThrowIfNull(holder);
            ArgumentNullException.ThrowIfNull(record);
            record.SetParent(holder, null);
            Play(record, isInstrument, anim, particles, playing: true);
        }

        /// <summary>Seats the record and moves it to <paramref name="holdPoint"/>, less its rest point.</summary>
        public static void Take(IEntity holder, IObject record, Vector3 holdPoint, bool isInstrument, Animator? anim, SceneNode? particles)
        {
            Seat(holder, record, isInstrument, anim, particles);
            record.MoveTo(RestingPlace.Below(holdPoint, record), null, isLocal: true);
        }

        /// <summary>Stops the holder playing <paramref name="record"/>, taken away.</summary>
        public static void Removed(IObject? record, bool isInstrument, Animator? anim, SceneNode? particles)
        {
            if (record != null)
            {
                Play(record, isInstrument, anim, particles, playing: false);
            }
        }

        private static void Play(IObject record, bool isInstrument, Animator? anim, SceneNode? particles, bool playing)
        {
            if (!isInstrument || particles == null)
            {
                return;
            }

            if (anim != null)
            {
                anim.Play(playing ? PlayingState : StillState);
            }

            SpriteRenderer? picture = record is IOGramophoneCD disc && disc.cd_sprite != null ? disc.cd_sprite : record.GetComponentInChildren<SpriteRenderer>();
            if (picture != null)
            {
                picture.SortingOrder = playing ? PlayingSortingOrder : 0;
            }

            particles.SetActive(playing);
        }
    }
}
