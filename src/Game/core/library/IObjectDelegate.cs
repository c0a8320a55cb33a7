using Core.Entities;

namespace Library
{
    /// <summary>Called with the object a move has finished with.</summary>
    public delegate void IObjectDelegate(IObject iObject);
}
