using System.Collections;
using System.Numerics;
using Core.Systems;
using Library;
using Library.Extensions;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using QuabPlugin;

namespace Core.Entities
{
    /// <summary>Drop resolution: who takes the object when it is let go, and how it moves into place.</summary>
    public abstract partial class IObject
    {
        /// <summary>Receivers whose depths differ by less than this form one run, offered nearest first.</summary>
        public const float RunThreshold = 0.07f;

        /// <summary>A drop from farther above than this falls with a bounce instead of sliding.</summary>
        public const float FallThreshold = 2f;

        [NonSerialized]
        private int castedCount;

        // The distances of a run being ordered, made at the first run to order.
        [NonSerialized]
        private float[] sortDistances = [];

        // Where the running move ends, so that it can be finished at once when the scene is left.
        [NonSerialized]
        private Vector3 moveEnd;

        [NonSerialized]
        private bool moveEndIsLocal;

        [NonSerialized]
        private LerpFunction? moveLerp;

        /// <summary>The entities under the drop collider in resolution order: increasing z, close depths by distance.</summary>
        public IEnumerable<IEntity> GetCastedInteractors()
        {
            int count = QueryCastedInteractors();
            for (int i = 0; i < count; i++)
            {
                IEntity? entity = CastedInteractorAt(i);
                if (entity is not null)
                {
                    yield return entity;
                }
            }
        }

        /// <summary>The point the hits of one depth are ordered by nearness to: the object's position.</summary>
        protected virtual Vector3 SortOrigin => Node.Position;

        /// <summary>Orders runs of colliders whose depths lie within <see cref="RunThreshold"/> of their neighbour by distance to this object.</summary>
        public void SortColliders(int count, Collider[] colliders)
        {
            ArgumentNullException.ThrowIfNull(colliders);
            if (count < 2)
            {
                return;
            }

            int from = -1;
            for (int j = 1; j < count; j++)
            {
                float dz = colliders[j].Node.Position.Z - colliders[j - 1].Node.Position.Z;
                if (dz < RunThreshold)
                {
                    if (from < 0)
                    {
                        from = j - 1;
                    }
                }
                else if (from >= 0)
                {
                    SortList(colliders, from, j - 1);
                    from = -1;
                }
            }

            if (from >= 0)
            {
                SortList(colliders, from, count - 1);
            }
        }

        /// <summary>Exchange sort of [from, to] by squared distance from <see cref="SortOrigin"/>.</summary>
        public void SortList(Collider[] colliders, int from, int to)
        {
            ArgumentNullException.ThrowIfNull(colliders);
            if (to <= from)
            {
                return;
            }

            // Each distance is worked out once: a run of fifty would otherwise read its positions 2,450 times.
            Vector3 position = SortOrigin;
            if (sortDistances.Length < to - from + 1)
            {
                sortDistances = new float[Math.Max(OverlapBufferSize, to - from + 1)];
            }

            float[] distances = sortDistances;
            for (int i = from; i <= to; i++)
            {
                distances[i - from] = Vector3.DistanceSquared(position, colliders[i].Node.Position);
            }

            for (int p = from; p < to; p++)
            {
                for (int i = p + 1; i <= to; i++)
                {
                    if (distances[p - from] > distances[i - from])
                    {
                        (colliders[p], colliders[i]) = (colliders[i], colliders[p]);
                        (distances[p - from], distances[i - from]) = (distances[i - from], distances[p - from]);
                    }
                }
            }
        }

        /// <summary>
        /// Who takes the released object: the hovered receiver, else the entities under it in order,
        /// each of which may take it, combine with it, obstruct it or merge with it; else the main ground.
        /// </summary>
        public virtual void OnReleased()
        {
            if (isStatic)
            {
                return;
            }

            IEntity? receiver = null;
            IEntity? obstructor = null;
            if (hoverInteractor != null && OnHandleInteractor(hoverInteractor))
            {
                receiver = hoverInteractor;
            }
            else
            {
                int count = QueryCastedInteractors();
                for (int i = 0; i < count; i++)
                {
                    IEntity? entity = CastedInteractorAt(i);
                    if (entity is null)
                    {
                        continue;
                    }

                    if (onReleaseFilter.IsMatch(entity.id))
                    {
                        // Nothing is let go into its own parts: a character's own hands and mouth, say.
                        if (entity.Node.IsChildOf(Node))
                        {
                            continue;
                        }

                        if (OnHandleInteractor(entity))
                        {
                            receiver = entity;
                            break;
                        }
                    }

                    if (iSystem != null && iSystem.ComboSystem != null && iSystem.ComboSystem.HandleCombination(this, entity))
                    {
                        hoverInteractor = null;
                        return;
                    }

                    if (entity.OnObstructInteractee(this))
                    {
                        obstructor = entity;
                        break;
                    }

                    if (iSystem != null && iSystem.mergerSystem != null && iSystem.mergerSystem.OnMergerSystem(this, entity) is not null)
                    {
                        receiver = entity;
                    }
                }
            }

            if (receiver != null)
            {
                Stub.LogEvent("Interaction", ["Interactee", Name, "Interactor", receiver.Name]);
                if (iSystem != null && iSystem.Audio != null)
                {
                    iSystem.Audio.PlayOneShot("release", 1f);
                }
            }
            else if (obstructor == null && iSystem != null && iSystem.mainGround != null)
            {
                iSystem.mainGround.OnHandleInteractee(this);
            }

            hoverInteractor = null;
        }

        /// <summary>Eased move to <paramref name="newPos"/> (local under the parent when <paramref name="isLocal"/>); a new move stops the running one.</summary>
        public void MoveTo(Vector3 newPos, LerpFunction? lerpFunction, bool isLocal)
        {
            // A place on a holder travels with the holder: a holder picked up or corrected while the
            // object is still on its way would otherwise leave the object behind, out of the holder.
            if (!isLocal && parent != null && Node.Parent != null)
            {
                newPos = Node.Parent.InverseTransformPoint(newPos);
                isLocal = true;
            }

            if (!IsActiveAndEnabled)
            {
                SetPlacement(newPos, isLocal);
                return;
            }

            if (isLocal)
            {
                Vector3 local = Node.LocalPosition;
                Node.LocalPosition = new Vector3(local.X, local.Y, newPos.Z);
            }
            else
            {
                Vector3 world = Node.Position;
                Position = new Vector3(world.X, world.Y, newPos.Z);
            }

            if (moveCoroutine is not null)
            {
                StopRoutine(moveCoroutine);
            }

            moveCoroutine = null;
            RememberMoveEnd(newPos, isLocal, lerpFunction);
            moveCoroutine = StartRoutine(MoveRoutine(newPos, lerpFunction, isLocal));
        }

        /// <summary>
        /// Ends the running move (and any move its end starts) at once, where it would have ended:
        /// the scene is about to be saved, and an object must be written where it settles, not on the way.
        /// </summary>
        public void FinishMove()
        {
            for (int guard = 0; guard < 16 && moveCoroutine is not null; guard++)
            {
                Routine running = moveCoroutine;
                StopRoutine(running);
                moveCoroutine = null;
                SetPlacement(moveEnd, moveEndIsLocal);
                LerpFunction? finished = moveLerp;
                moveLerp = null;
                finished?.OnFinish?.Invoke(this);
            }
        }

        /// <summary>Puts the collider's bottom on <paramref name="worldBotton"/> at depth <paramref name="zOrder"/>: a fall with one bounce from high above, else a short slide.</summary>
        public void DropTo(float worldBotton, float zOrder)
        {
            Vector3 target = PositionAfterSettingBottom(worldBotton);
            target.Z = zOrder;
            if (MathF.Abs(Node.Position.Y - target.Y) > FallThreshold)
            {
                if (moveCoroutine is not null)
                {
                    StopRoutine(moveCoroutine);
                }

                RememberMoveEnd(target, isLocal: false, null);
                moveCoroutine = StartRoutine(FallFromAbove(target));
            }
            else
            {
                MoveTo(target, null, isLocal: false);
            }
        }

        /// <summary>The 26-frame fall: x arrives halfway, y falls, bounces one unit and lands.</summary>
        public IEnumerator FallFromAbove(Vector3 targetPosition)
        {
            float value = 0f;
            bool soundPending = true;
            Vector3 start = Node.Position;
            bool first = true;
            while (true)
            {
                if (!first && value > 0.5f && soundPending)
                {
                    PlayGroundHitSound();
                    soundPending = false;
                }

                first = false;
                float x = EaseOutSingleBounce(start.X, targetPosition.X, value < 0.5f ? value : 1f);
                float y = EaseOutSingleBounce(start.Y, targetPosition.Y, value);
                Position = new Vector3(x, y, targetPosition.Z);
                if (value >= 1f)
                {
                    moveCoroutine = null;
                    yield break;
                }

                value = MathF.Min(1f, value + 0.04f);
                yield return null;
            }
        }

        /// <summary>Quadratic fall to the end by half way, a one-unit bounce back by three quarters, landing at the end.</summary>
        public float EaseOutSingleBounce(float start, float end, float value)
        {
            float d = end - start;
            float s = -d >= 0f ? 1f : -1f;
            if (value < 0.5f)
            {
                float u = 2f * value;
                return start + (d * u * u);
            }

            if (value < 0.75f)
            {
                float u = 4f * (value - 0.5f);
                return end + (s * u * (2f - u));
            }

            float w = 4f * (value - 0.75f);
            return end + (s * (1f - (w * w)));
        }

        /// <summary>Runs the overlap query of the drop collider into the shared buffer and orders it; returns the count.</summary>
        protected int QueryCastedInteractors()
        {
            Collider drop = InteracteeCollider;
            if (colliders.Length == 0)
            {
                colliders = new Collider[OverlapBufferSize];
            }

            castedCount = World.Physics.Overlap(drop, contactFilter, colliders);
            SortColliders(castedCount, colliders);
            return castedCount;
        }

        /// <summary>The registered entity whose main collider is the i-th overlap result, other than this object.</summary>
        protected IEntity? CastedInteractorAt(int index)
        {
            if (index >= castedCount || iSystem == null)
            {
                return null;
            }

            Collider collider = colliders[index];
            if (collider == null)
            {
                return null;
            }

            IEntity? entity = iSystem.GetIEntityByInstanceId(collider.InstanceId);
            return entity == null || ReferenceEquals(entity, this) ? null : entity;
        }

        private IEnumerator MoveRoutine(Vector3 end, LerpFunction? lerpFunction, bool isLocal)
        {
            Vector3 current = isLocal ? Node.LocalPosition : Node.Position;
            var start = new Vector3(current.X, current.Y, end.Z);
            float step = lerpFunction is null ? FrameTime.Delta * 5f : lerpFunction.step;
            EasingFunction easing = lerpFunction is null ? Easing.Linear : lerpFunction.function;
            object? wait = lerpFunction?.wait;
            bool soundPending = lerpFunction is not null && lerpFunction.playGroundHitSound;
            float alpha = 0f;
            while (true)
            {
                SetPlacement(Vector3Extension.Lerp(start, end, alpha, easing), isLocal);
                if (alpha > LerpFunction.GroundHitPoint && soundPending)
                {
                    PlayGroundHitSound();
                    soundPending = false;
                }
                else if (alpha >= 1f)
                {
                    // Cleared first: what the end starts (a settle, a next move) owns the object's move from here.
                    moveCoroutine = null;
                    lerpFunction?.OnFinish?.Invoke(this);
                    yield break;
                }

                yield return wait;
                alpha += step;
            }
        }

        private void RememberMoveEnd(Vector3 end, bool isLocal, LerpFunction? lerpFunction)
        {
            moveEnd = end;
            moveEndIsLocal = isLocal;
            moveLerp = lerpFunction;
        }

        private void SetPlacement(Vector3 position, bool isLocal)
        {
            if (isLocal)
            {
                Node.LocalPosition = position;
            }
            else
            {
                Position = position;
            }
        }
    }
}
