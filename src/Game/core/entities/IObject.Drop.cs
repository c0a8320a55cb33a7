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

        /// <summary>
        /// How far above a thing drawn in front of it a let-go object still reads as let go on it: a child
        /// aims the picture and lets go up to a unit above it.
        /// </summary>
        public const float LetGoReach = 1.5f;

        public const int BelowBufferSize = 32;

        [NonSerialized]
        private RayHit[] belowHits = [];

        // Whether the release running now is a finger's: only what a child lets go is passed on down to
        // what it was let go over; a thing the game puts back (coming back from a bin, out of a gift) keeps to the old rule.
        [NonSerialized]
        private bool releasedByFinger;

        // How deep one fixture's foot has handed the object on to the next: fixtures standing on one line
        // would otherwise hand it round and round.
        private const int MaxPassesDown = 3;

        [NonSerialized]
        private int passingDown;

        // Where the finger took the object: one let go where it was taken (a tap) was not carried anywhere.
        [NonSerialized]
        private Vector2 takenAt;

        // What held the object when the finger took it, and whether it is let go where it was taken now: what a
        // tap lifts off its holder goes back to it, even from where its box no longer reaches (a kid mid-hop).
        [NonSerialized]
        private IEntity? takenFrom;

        [NonSerialized]
        private bool releasedWhereTaken;

        // Whether a finger's let-go (or a landing) is being handled: only then may the drop search look past a full buffer.
        [NonSerialized]
        private bool lettingGo;

        /// <summary>Notes where a finger took the object, and off what.</summary>
        protected void NoteTaken()
        {
            Vector3 position = Node.Position;
            takenAt = new Vector2(position.X, position.Y);
            takenFrom = parent;
        }

        /// <summary>Whether a finger has just let go of the object after carrying it (or it came down on its own): the walls' rule applies in full.</summary>
        public bool IsLetGoByFinger => releasedByFinger;

        /// <summary>A thing that came down on its own (off the end of a belt) is let go where it lands, by the walls' rule in full.</summary>
        public void Land()
        {
            releasedByFinger = true;
            lettingGo = true;
            try
            {
                OnReleased();
            }
            finally
            {
                releasedByFinger = false;
                EndLettingGo();
            }
        }

        /// <summary>The release of a finger that let go of the object: <see cref="OnReleased"/>, with the walls' rule in full when the finger carried it.</summary>
        protected void ReleaseByFinger()
        {
            Vector3 position = Node.Position;
            releasedByFinger = Vector2.DistanceSquared(takenAt, new Vector2(position.X, position.Y)) > 0.01f;
            releasedWhereTaken = !releasedByFinger;
            lettingGo = true;
            try
            {
                OnReleased();
            }
            finally
            {
                releasedByFinger = false;
                releasedWhereTaken = false;
                takenFrom = null;
                EndLettingGo();
            }
        }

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
            if (hoverInteractor != null && IsUnder(hoverInteractor) && OnHandleInteractor(hoverInteractor))
            {
                receiver = hoverInteractor;
            }
            else if (TakenBackWhereTaken())
            {
                receiver = takenFrom;
            }
            else
            {
                int count = QueryCastedInteractors();
                bool searchAgain;
                do
                {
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

                        if (!IsCarried(entity) && entity.OnObstructInteractee(this))
                        {
                            obstructor = entity;
                            break;
                        }

                        if (iSystem != null && iSystem.mergerSystem != null && iSystem.mergerSystem.OnMergerSystem(this, entity) is not null)
                        {
                            receiver = entity;
                        }
                    }

                    searchAgain = receiver == null && obstructor == null && QueryUnderDeepPile(count);
                    count = castedCount;
                }
                while (searchAgain);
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

        /// <summary>
        /// Let go where a finger took it, above the holder it was taken off but clear of its box (a kid high in a
        /// hop over a trampoline), the object goes back to that holder, if it takes it. One let go over its
        /// holder is offered to it as to every receiver under it, and a surface gets back what stood on it by
        /// the floor's own search for the surface under a thing.
        /// </summary>
        private bool TakenBackWhereTaken()
        {
            IEntity? holder = takenFrom;
            return releasedWhereTaken && holder != null && holder is not IEGroundSurface && !holder.IsDestroyed && holder.Node.ActiveInHierarchy
                && onReleaseFilter.IsMatch(holder.id) && !IsUnder(holder) && OnHandleInteractor(holder);
        }

        /// <summary>
        /// The walls' rule for a thing that would otherwise rest at the line <paramref name="line"/> (a wall's
        /// foot, or the floor where it was let go) at depth <paramref name="lineZ"/>: it is passed straight
        /// down to the first receiver under it that takes it (a top, a holder, a seat, a fire, a bin) or
        /// stops it at its foot. Failing those, the first thing drawn in front of that line within
        /// <see cref="LetGoReach"/> below it, which the object would hang over, has the object come down to
        /// its foot, one unit in front of it, when <paramref name="downToWhatRefuses"/>. With
        /// <paramref name="nearOnly"/> (the floor) only receivers within that reach are asked: what stands
        /// farther down is in front of the object on the floor, not under it. True when the object was placed.
        /// </summary>
        public bool PassDown(float line, float lineZ, bool nearOnly, bool downToWhatRefuses) =>
            PassDown(line, lineZ, nearOnly, downToWhatRefuses, null);

        /// <summary>
        /// A fixture that stops the object sends it to its foot: there it comes down further to what stands
        /// just in front of that foot and takes it or stops it, rather than hang over it.
        /// </summary>
        public void ComeDownToFoot(IEntity fixture, float line, float z)
        {
            ArgumentNullException.ThrowIfNull(fixture);
            if (!PassDown(line, z, nearOnly: true, downToWhatRefuses: true, fixture))
            {
                DropTo(line, z);
            }
        }

        private bool PassDown(float line, float lineZ, bool nearOnly, bool downToWhatRefuses, IEntity? from)
        {
            if (iSystem == null || (nearOnly && !releasedByFinger) || passingDown > MaxPassesDown)
            {
                return false;
            }

            passingDown++;
            try
            {
                return PassDownOnce(line, lineZ, nearOnly, downToWhatRefuses, from);
            }
            finally
            {
                passingDown--;
            }
        }

        private bool PassDownOnce(float line, float lineZ, bool nearOnly, bool downToWhatRefuses, IEntity? from)
        {
            InteractiveSystem? system = iSystem;
            if (system == null)
            {
                return false;
            }


            if (belowHits.Length == 0)
            {
                belowHits = new RayHit[BelowBufferSize];
            }

            // Nothing under the floor's bottom edge is under the object: the palette's strip lies there.
            IEMainGround? ground = system.mainGround;
            var origin = new Vector2((Left + Right) / 2f, (from != null ? line : Bottom) + 0.01f);
            float reach = ground != null ? MathF.Max(0f, origin.Y - ground.Bottom) : float.PositiveInfinity;
            int count = World.Physics.Raycast(origin, -Vector2.UnitY, reach, LayerMask.Nothing.With(GameLayers.Interactable), belowHits);
            IEntity? refuser = null;
            for (int i = 0; i < count; i++)
            {
                Collider? hit = belowHits[i].Collider;
                IEntity? entity = hit != null ? system.GetIEntityByInstanceId(hit.InstanceId) ?? DropColliderOwner(system, hit) : null;

                // The toy drawer rides along the screen's bottom over the floor, not in the room: what is let go
                // above it is no more let go on it than on the glass of the screen.
                if (entity == null || ReferenceEquals(entity, this) || ReferenceEquals(entity, from) || entity.Node.IsChildOf(Node) || entity is IEWall or IOScrollingObject or IEPalette
                    || (entity.id == ID.GROUND && entity is not IETableTop))
                {
                    continue;
                }

                bool near = releasedByFinger && entity.Top >= line - LetGoReach && entity.Node.Position.Z < lineZ;
                if (nearOnly && !near)
                {
                    continue;
                }

                // Surfaces take it onto their tops; of the rest, what the object is offered to as it is to a
                // held receiver: a holder, a seat, a fire, a bin, a hand, and the holders standing on counters.
                if (onReleaseFilter.IsMatch(entity.id))
                {
                    bool taken = entity is IEGroundSurface surface
                        ? surface.OnHandleInteracteeFromTop(this, new Vector3(belowHits[i].Point, 0f))
                        : (releasedByFinger ? entity is IObject or IEChoppingPad || entity.TakesFromAbove : entity is IEChoppingPad or IEJuicer or IOPlateSimple) && OnHandleInteractor(entity);
                    if (taken)
                    {
                        return true;
                    }
                }

                if (releasedByFinger && !IsCarried(entity) && entity.OnObstructInteractee(this))
                {
                    return true;
                }

                // What stands on a holder has the holder under it, and a board up on legs has the floor: the ray goes on down.
                if (near && refuser == null && entity.parent == null && !IsCarried(entity) && StandsOnTheFloor(entity))
                {
                    refuser = entity;
                }
            }

            if (!downToWhatRefuses || refuser == null)
            {
                return false;
            }

            ComeDownToFoot(refuser, refuser.Bottom, refuser.Node.Position.Z - 1f);
            return true;
        }

        /// <summary>
        /// Whether another finger carries the entity: up in the air with the hand, it stops nothing let go
        /// over it and sends nothing to its foot, where the thing would hang once the hand moves on.
        /// </summary>
        private static bool IsCarried(IEntity entity) => entity is IObject { IsSelected: true };

        // A thing whose own box is switched off (a basket with its lid) is still found by its drop collider.
        private static IEntity? DropColliderOwner(InteractiveSystem system, Collider hit)
        {
            SceneNode? above = hit.Node.Parent;
            IObject? owner = above != null ? above.GetComponent<IObject>() : null;
            return owner != null && ReferenceEquals(owner.InteracteeCollider, hit) && owner.MainCollider() != null
                ? system.GetIEntityByInstanceId(owner.GetInstanceID())
                : null;
        }

        private bool StandsOnTheFloor(IEntity entity)
        {
            IEMainGround? ground = iSystem != null ? iSystem.mainGround : null;
            return ground == null || entity.Bottom <= ground.Top + 0.05f;
        }

        /// <summary>
        /// Whether the entity is still under the object where it is let go. The hover receiver is found as
        /// the object moves, from where it was the step before: after a flick, or a let-go that brings it
        /// to the finger, it may lie far from where the object is let go, and would take it there in the air.
        /// </summary>
        private bool IsUnder(IEntity entity)
        {
            int count = QueryCastedInteractors();
            for (int i = 0; i < count; i++)
            {
                if (ReferenceEquals(CastedInteractorAt(i), entity))
                {
                    return true;
                }
            }

            return false;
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
        /// Stops the running move where the object stands, without its end: the object is put in place
        /// elsewhere at once (a saved place restored), and the move would carry it on under its new holder.
        /// </summary>
        public void StopMove()
        {
            if (moveCoroutine is not null)
            {
                StopRoutine(moveCoroutine);
            }

            moveCoroutine = null;
            moveLerp = null;
        }

        /// <summary>
        /// Ends the running move (and any move its end starts) at once, where it would have ended:
        /// the scene is about to be saved, and an object must be written where it settles, not on the way.
        /// </summary>
        public virtual void FinishMove()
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

        /// <summary>
        /// The overlap keeps the nearest hits its buffer holds, so a pile deeper than that (dozens of things
        /// sat on one toilet) hides what it stands on. When a finger's let-go found nothing to take the object
        /// among a full buffer, the query runs again with room for every hit; the buffer is made small again
        /// after the let-go, so the queries of every frame and of a restore keep stopping at the nearest.
        /// </summary>
        private bool QueryUnderDeepPile(int count)
        {
            if (!lettingGo || count < colliders.Length || colliders.Length >= MaxOverlapBufferSize)
            {
                return false;
            }

            Collider drop = InteracteeCollider;
            do
            {
                colliders = new Collider[colliders.Length * 2];
                castedCount = World.Physics.Overlap(drop, contactFilter, colliders);
            }
            while (castedCount == colliders.Length && colliders.Length < MaxOverlapBufferSize);

            SortColliders(castedCount, colliders);
            return true;
        }

        private void EndLettingGo()
        {
            lettingGo = false;
            if (colliders.Length > OverlapBufferSize)
            {
                colliders = new Collider[OverlapBufferSize];
                castedCount = 0;
            }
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
