using Core.Entities;

namespace Core.Systems
{
    /// <summary>One combination: the two templates that, dropped one on the other, make <see cref="preparedObj"/>.</summary>
    [Serializable]
    public class IComboSetup
    {
        public IEntity? interactee;
        public IEntity? interactor;
        public IEntity? preparedObj;
    }
}
