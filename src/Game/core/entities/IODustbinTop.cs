using Core;
using Core.Entities;
using PlayIsles.Engine;

/// <summary>A bin's lid: put on a bin it closes it, lifted off it opens it again.</summary>
public class IODustbinTop : IOSimple
{
    public override void Init()
    {
        base.Init();
        id = ID.DUSTBIN_TOP;
        onReleaseFilter.AddInteractors(ID.DUSTBIN);
    }

    public override void SetParent(IEntity? parent, SceneNode? parentTransform = null)
    {
        if (this.parent is IODustbin bin && bin != null && bin.id == ID.DUSTBIN)
        {
            bin.isClosed = false;
        }

        base.SetParent(parent, parentTransform);
    }
}
