using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace Lorvik.Cadrith
{
    /// <summary>A stone spear: a plain object that also rests on the spear rack.</summary>
    public class IOStoneSpear : IOSimple
    {
        public bool child;
        public SceneNode? childTransform;

        public override void Init()
        {
            base.Init();
            id = ID.SIMPLE;
            onReleaseFilter.AddInteractors(ID.SPEARSHELF);
        }
    }
}
