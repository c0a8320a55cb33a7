using Core;
using Core.Entities;

namespace Lorvik.Tessary2
{
    /// <summary>A plain travel object: it also goes onto the overhead shelf and the luggage trolley.</summary>
    public class ZR2_IOSimple : IOSimple
    {
        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.AirplaneShelf, ID.TROLLEY);
        }
    }
}
