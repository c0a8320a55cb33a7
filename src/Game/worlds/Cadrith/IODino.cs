using Core;
using Core.Entities;

namespace Lorvik.Cadrith
{
    /// <summary>A toy dino: a plain object that also sits on its dino chair, and never on shelves or in gaps.</summary>
    public class IODino : IOSimple
    {
        public override void Init()
        {
            base.Init();
            id = ID.DINO;
            onReleaseFilter.RemoveInteractors(ID.GROUNDSURFACE, ID.GAP);
            onReleaseFilter.AddInteractors(ID.DINOCHAIR);
        }
    }
}
