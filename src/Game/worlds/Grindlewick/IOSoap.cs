using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;

namespace Lorvik.Grindlewick
{
    /// <summary>A bar of soap that foams while it is rubbed over a character.</summary>
    public class IOSoap : IOSimple
    {
        public const string SoapClipPath = "Audio/soapSound";

        public AudioClip? soapClip;
        public SceneNode? bubbles;

        [NonSerialized]
        public AudioClip? soap;

        public override void Init()
        {
            base.Init();
            id = ID.SOAP;
            onReleaseFilter.AddInteractors(ID.CHARACTER, ID.CHARACTER_HAND);
            if (bubbles != null)
            {
                bubbles.SetActive(false);
            }
            else
            {
                Log.Warning("Soap '" + Name + "' has no foam to show.");
            }

            soap = World.Resources.Load<AudioClip>(SoapClipPath);
        }

        /// <summary>Foam over a character, none over anything else; the first receiver it is moved over becomes its hover receiver.</summary>
        public override bool OnHover(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (bubbles != null)
            {
                bubbles.SetActive(interactor.id == ID.CHARACTER);
            }

            return true;
        }
    }
}
