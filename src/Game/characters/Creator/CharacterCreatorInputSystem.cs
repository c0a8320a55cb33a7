using System.Numerics;
using Core.Entities;
using Core.Systems;
using Core.Systems.Palette;

namespace Character.Creator
{
    /// <summary>
    /// The creator scene's pointer router: in creator mode a finger reaches only the palette strip
    /// (nothing else in the scene, not even the scroller); a character pulled out of the strip keeps
    /// its pointer because it owns it.
    /// </summary>
    public class CharacterCreatorInputSystem : IInputSystem
    {
        public CharacterCreatorInteractiveSystem? creatorInteractiveSystem;

        public CharacterCreatorInputSystem(InteractiveSystem iSystem)
            : base(iSystem)
        {
            creatorInteractiveSystem = iSystem as CharacterCreatorInteractiveSystem;
        }

        public override IEnumerable<IObject> OverlappingListeners(Vector2 point)
        {
            CharacterCreatorInteractiveSystem? creator = creatorInteractiveSystem;
            if (creator == null || !creator.IsCreatorMode)
            {
                return base.OverlappingListeners(point);
            }

            return PaletteOnly(base.OverlappingListeners(point));
        }

        private static IEnumerable<IObject> PaletteOnly(IEnumerable<IObject> listeners)
        {
            foreach (IObject listener in listeners)
            {
                if (listener is CharacterPalette)
                {
                    yield return listener;
                }
            }
        }
    }
}
