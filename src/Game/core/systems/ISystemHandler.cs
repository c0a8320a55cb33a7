using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;

namespace Core.Systems
{
    /// <summary>A scene's mode: play or create. Embedded in the scene's interactive system, which picks one as it loads.</summary>
    [Serializable]
    public abstract class ISystemHandler
    {
        [NonSerialized]
        public InteractiveSystem? iSystem;

        public static implicit operator bool(ISystemHandler? handler) => handler is not null;

        public abstract IEnumerator OnSceneLoaded(JsonNode? config);

        public abstract void OnSceneUnload();

        public abstract Vector3 UpdateCamera(Vector3 cameraPosition);

        public abstract void OnEnter(ISystemHandler? previous);

        public abstract void OnExit(ISystemHandler next);

        /// <summary>Leaves this mode for <paramref name="next"/> and initialises every active entity for it.</summary>
        public virtual ISystemHandler SwitchTo(ISystemHandler next)
        {
            ArgumentNullException.ThrowIfNull(next);
            OnExit(next);
            next.OnEnter(this);
            if (iSystem != null)
            {
                foreach (IEntity entity in iSystem.GetComponentsInChildren<IEntity>(includeInactive: false))
                {
                    next.InitIEntity(entity);
                }
            }

            return next;
        }

        public abstract void InitIEntity(IEntity entity);

        /// <summary>The camera at the scroller's x and the given y, at the camera depth.</summary>
        protected Vector3 FollowScroller(Vector3 cameraPosition, float y)
        {
            float x = iSystem != null && iSystem.scrollingListner != null ? iSystem.scrollingListner.camPosition.X : cameraPosition.X;
            return new Vector3(x, y, -50f);
        }

        public bool ToBoolean() => true;
    }
}
