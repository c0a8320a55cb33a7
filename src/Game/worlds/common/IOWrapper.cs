using Core.Entities;

/// <summary>A group of static world entities saved and named as one object.</summary>
public class IOWrapper : IObject
{
    public List<IEntity> entities = [];
    public bool isPlayMode;

    public override void Init()
    {
    }
}
