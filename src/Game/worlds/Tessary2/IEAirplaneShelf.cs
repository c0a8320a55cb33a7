using Core;

namespace Lorvik.Tessary2
{
    /// <summary>The overhead shelf of the cabin: a container fixed in place that holds bags and small luggage.</summary>
    public class IEAirplaneShelf : IOContainer
    {
        /// <summary>Only the kind and the fixing: the container's own step (its pick and landing sounds) is not wanted.</summary>
        public override void Init()
        {
            id = ID.AirplaneShelf;
            isStatic = true;
        }
    }
}
