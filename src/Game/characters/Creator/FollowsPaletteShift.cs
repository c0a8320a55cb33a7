using System.Numerics;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace Character.Creator
{
    /// <summary>
    /// Keeps a control of the dressing screen where it stands on the screen while the character palette is
    /// open over it. The open strip lifts the view by its height, which would push the tabs and the reset
    /// button off the top; a control with this component moves down with the view instead, and an item
    /// panel marked to shrink keeps its foot where it was, above the strip.
    /// </summary>
    public class FollowsPaletteShift : Component
    {
        /// <summary>Whether the control's top follows the view while its foot stays (a panel), rather than the whole control moving.</summary>
        public bool shrinks;

        [NonSerialized]
        private UiRect? rect;

        [NonSerialized]
        private Vector2 authoredPosition;

        [NonSerialized]
        private Vector2 authoredSize;

        [NonSerialized]
        private float applied;

        protected override void OnStart()
        {
            rect = GetComponent<UiRect>();
            if (rect == null)
            {
                Log.Warning($"'{Node.Name}' follows the palette's shift but has no rect; it stays where it is.");
                return;
            }

            authoredPosition = rect.AnchoredPosition;
            authoredSize = rect.SizeDelta;
        }

        protected override void OnUpdate()
        {
            if (rect == null)
            {
                return;
            }

            CharacterPalette? palette = CharacterPalette.Current;
            float worldShift = palette != null && palette.IsCharacterCreatorMode ? palette.camOffsetY : 0f;
            float scale = Node.Parent != null ? Node.Parent.WorldScale.Y : 1f;
            float shift = scale != 0f ? worldShift / scale : 0f;
            if (shift == applied)
            {
                return;
            }

            applied = shift;
            rect.AnchoredPosition = authoredPosition with { Y = authoredPosition.Y + shift };
            if (shrinks)
            {
                rect.SizeDelta = authoredSize with { Y = MathF.Max(0f, authoredSize.Y + shift) };
            }
        }
    }
}
