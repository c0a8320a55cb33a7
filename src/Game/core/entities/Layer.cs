namespace Core.Entities
{
    /// <summary>
    /// The two physics layers of the object model: entity main colliders and drop colliders live on
    /// "Layer_8", the touch colliders the pointer router casts against on "Layer_9".
    /// </summary>
    public static class Layer
    {
        public const string INTERACTABLE_8 = "Layer_8";
        public const string TOUCHABLE_9 = "Layer_9";
    }
}
