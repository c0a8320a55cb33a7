namespace Core.Entities
{
    /// <summary>
    /// The physics layers of the object model: entity main colliders live on "Layer_8", the touch
    /// colliders the pointer router casts against on "Layer_9", and the drop colliders, which find
    /// the receivers under an object and are never given a drop themselves, on "Layer_10".
    /// </summary>
    public static class Layer
    {
        public const string INTERACTABLE_8 = "Layer_8";
        public const string TOUCHABLE_9 = "Layer_9";
        public const string DROP_10 = "Layer_10";
    }
}
