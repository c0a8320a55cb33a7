using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>The physics layer numbers of the object model, made on first use in the current world.</summary>
    public static class GameLayers
    {
        public static int Interactable => Ensure(Layer.INTERACTABLE_8);

        public static int Touchable => Ensure(Layer.TOUCHABLE_9);

        private static int Ensure(string name)
        {
            int layer = Layers.NameToLayer(name);
            return layer >= 0 ? layer : Layers.Add(name);
        }
    }
}
