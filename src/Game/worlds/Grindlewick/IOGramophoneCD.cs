/*
 * Prepares a record so that a gramophone accepts it: Init sets the id that IOGramophone checks,
 * finds the picture and looks up the sound key that PlayPickSound plays later.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>A record for the gramophone and its shelf; it rattles ("disk") when picked up and a tap on it does nothing.</summary>
    public class IOGramophoneCD : IOSimple
    {
        public const string PickSound = "disk";

        public string cd_sound = string.Empty;
        public IOGramophone? iOGramophone;
        public Sprite? discSprite;
        public SpriteRenderer? cd_sprite;
        public IOCDHolder? cdHolder;

        [NonSerialized]
        private string? diskSound;

        public override void Init()
        {
            base.Init();
            id = ID.GRAMOPHONE_CD;
            // The search starts at the parent, so a record without one gets null; this class does
            // not refresh the field when the record moves.
            iOGramophone = Node.Parent != null ? Node.Parent.GetComponentInParent<IOGramophone>() : null;
            cd_sprite = GetComponent<SpriteRenderer>();
            // A renderer on the record's own node wins over one among its children.
            if (cd_sprite == null)
            {
                cd_sprite = GetComponentInChildren<SpriteRenderer>();
            }

            if (cd_sprite != null)
            {
                discSprite = cd_sprite.Sprite;
                cd_sprite.SortingOrder = 0;
            }

            // IOGramophone gives itself this id in its Init.
            onReleaseFilter.AddInteractors(ID.CD_HOLDER);
            SoundManager? audio = SceneAudio;
            // Without scene audio the key is null, and PlayPickSound then stays silent.
            diskSound = audio != null ? audio.GetAudioKey(PickSound, null) : null;
        }

        public override bool OnTap(Vector2 worldPos, int pointerId) => true;

        public override void PlayPickSound()
        {
            SoundManager? audio = SceneAudio;
            if (!string.IsNullOrEmpty(diskSound) && audio != null)
            {
                audio.PlayOneShot(diskSound, 1f);
            }
        }
    }
}
