using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace Core.Systems.Palette
{
    /// <summary>One of the palette's category buttons (world, kind): where it stands shown and hidden, and the icon it shows.</summary>
    [Serializable]
    public class CategoryButton
    {
        public float showX;
        public float hideX;
        public SceneNode? transform;

        /// <summary>The icon object currently shown in the button.</summary>
        [NonSerialized]
        public SceneNode? animation;

        /// <summary>Shows a copy of <paramref name="template"/> in the button in place of the icon shown so far; none shows no icon.</summary>
        public void SetAnimation(Template? template)
        {
            if (animation != null)
            {
                animation.World.Destroy(animation);
            }

            animation = null;
            if (template == null || transform == null)
            {
                return;
            }

            animation = transform.World.Instantiate(template, transform);
            animation.LocalPosition = new Vector3(0f, 0f, -2f);
        }

        /// <summary>Slides the button between its shown and hidden x; the icon shows only past half way.</summary>
        public void UpdatePosition(float visibility)
        {
            if (transform != null)
            {
                BatchPaletteContent.SetLocalX(transform, showX + ((hideX - showX) * visibility));
            }

            if (animation != null)
            {
                animation.SetActive(visibility > 0.5f);
            }
        }
    }
}
