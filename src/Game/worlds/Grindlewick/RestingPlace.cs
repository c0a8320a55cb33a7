using System.Numerics;
using Core;
using Core.Entities;

namespace Lorvik.Grindlewick
{
    /// <summary>Where a holder's point puts an object: the point, less the object's rest point when it has one.</summary>
    public static class RestingPlace
    {
        public static Vector3 Below(Vector3 holdPoint, IObject held)
        {
            ArgumentNullException.ThrowIfNull(held);
            RestPoint? rest = held.GetComponent<RestPoint>();
            return rest == null ? holdPoint : holdPoint - new Vector3(rest.restPoint, 0f);
        }
    }
}
