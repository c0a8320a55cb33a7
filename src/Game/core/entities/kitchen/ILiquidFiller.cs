using PlayIsles.Engine.Maths;

namespace Core.Entities
{
    /// <summary>Anything that pours a coloured liquid into a carrier.</summary>
    public interface ILiquidFiller
    {
        /// <summary>The pouring entity itself.</summary>
        IEntity GetEntity();

        Color GetLiquidColor();
    }
}
