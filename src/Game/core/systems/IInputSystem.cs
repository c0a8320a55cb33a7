using System.Numerics;
using Core.Entities;
using Library.Extensions;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using QuabPlugin;
using EnginePointer = PlayIsles.Engine.Input.PointerEvent;

namespace Core.Systems
{
    /// <summary>
    /// Routes one scene's pointer events to the objects under the finger: each press is offered to
    /// the touch colliders' objects under the point and then to the camera scroller; the taker keeps
    /// the pointer; a quick, still release is a tap offered where the finger went down. Fingers 0 to 9
    /// have a slot each; any other is ignored.
    /// </summary>
    public class IInputSystem
    {
        public const int SlotCount = 10;
        public const float TapSeconds = 0.25f;
        public const float TapMovement = 10f;
        public const float RayDistance = 500f;

        public InteractiveSystem iSystem;
        public SortedList<int, IObject> listeners;
        public PointerEvent?[] pointerEvents = new PointerEvent?[SlotCount];
        public PointerEvent? lastPointerEvent;
        public EnginePointer? currentEventData;
        public Camera? camera;
        public Vector2 zeroVector = Vector2.Zero;
        public RayHit[] raycastHits = new RayHit[10];

        private readonly List<IObject> overlapBuffer = [];
        private int hitCount;

        public IInputSystem(InteractiveSystem iSystem)
        {
            ArgumentNullException.ThrowIfNull(iSystem);
            this.iSystem = iSystem;
            listeners = iSystem.touchColliders;
            camera = iSystem.Camera;
        }

        public PointerEvent? LastPointerEvent => lastPointerEvent;

        /// <summary>
        /// The objects under the point, in ray-cast order, then the scroller. Every press, drag, release
        /// and tap walks this sequence, so a router that overrides it decides who is offered each event.
        /// The ray is cast when the walk starts, and the walk keeps its own copy of what was found, so a
        /// handler that routes another event meanwhile does not disturb it.
        /// </summary>
        public virtual IEnumerable<IObject> OverlappingListeners(Vector2 point)
        {
            IObject[] found = CollectListeners(point);
            foreach (IObject listener in found)
            {
                yield return listener;
            }
        }

        /// <summary>A press: the first object under the point that takes it owns the pointer. Fingers beyond the slots are ignored.</summary>
        public IObject? OnPointerDown(EnginePointer eventData)
        {
            ArgumentNullException.ThrowIfNull(eventData);
            if (!HasSlot(eventData.PointerId))
            {
                return null;
            }

            currentEventData = eventData;
            Vector2 world = ToWorld(eventData.Position);
            IObject? owner = null;
            foreach (IObject? listener in OverlappingListeners(world))
            {
                if (listener == null)
                {
                    continue;
                }

                IObject? taken = listener.OnPointerDown(world, eventData.PointerId);
                if (taken != null)
                {
                    owner = taken;
                    break;
                }
            }

            long frame = FrameTime.FrameCount;
            var slot = new PointerEvent
            {
                eventData = eventData,
                iObject = owner,
                status = TouchStatus.Down,
                startScreenPos = eventData.Position,
                currentScreenPos = eventData.Position,
                startWorldPos = world,
                currentWorldPos = world,
                dragDistance = 0f,
                startFrame = frame,
                lastDragFrame = frame,
            };
            pointerEvents[eventData.PointerId] = slot;
            lastPointerEvent = slot;
            currentEventData = null;
            return owner;
        }

        /// <summary>A drag goes to the pointer's owner, else to the objects under the point; the taker becomes the owner.</summary>
        public IObject? OnDrag(EnginePointer eventData)
        {
            ArgumentNullException.ThrowIfNull(eventData);
            if (!HasSlot(eventData.PointerId))
            {
                return null;
            }

            currentEventData = eventData;
            Vector2 world = ToWorld(eventData.Position);
            PointerEvent slot = SlotFor(eventData);
            IObject? taken = Offer(slot, world, eventData.PointerId, static (o, p, id) => o.OnPointerDrag(p, id));
            slot.iObject = taken;
            slot.status = TouchStatus.Dragged;
            slot.dragDistance += eventData.Delta.LengthSquared();
            slot.currentWorldPos = world;
            slot.currentScreenPos = eventData.Position;
            slot.lastDragFrame = FrameTime.FrameCount;
            lastPointerEvent = slot;
            currentEventData = null;
            return taken;
        }

        /// <summary>A release goes to the owner, else to the objects under the point; a quick, still one is then a tap.</summary>
        public IObject? OnPointerUp(EnginePointer eventData)
        {
            ArgumentNullException.ThrowIfNull(eventData);
            if (!HasSlot(eventData.PointerId))
            {
                return null;
            }

            currentEventData = eventData;
            Vector2 world = ToWorld(eventData.Position);
            PointerEvent slot = SlotFor(eventData);
            IObject? taken = Offer(slot, world, eventData.PointerId, static (o, p, id) => o.OnPointerUp(p, id));
            slot.iObject = null;
            slot.status = TouchStatus.Up;
            slot.dragDistance += eventData.Delta.LengthSquared();
            float held = FrameTime.Delta * (FrameTime.FrameCount - slot.startFrame);
            if (held < TapSeconds && slot.dragDistance < TapMovement)
            {
                OnTap(slot);
            }

            lastPointerEvent = slot;
            currentEventData = null;
            return taken;
        }

        /// <summary>Offers the tap to the objects under the press point; the first that uses it ends the walk.</summary>
        public void OnTap(PointerEvent slot)
        {
            ArgumentNullException.ThrowIfNull(slot);
            int pointerId = slot.eventData is null ? 0 : slot.eventData.PointerId;
            foreach (IObject? listener in OverlappingListeners(slot.startWorldPos))
            {
                if (listener != null && listener.OnTap(slot.startWorldPos, pointerId))
                {
                    Stub.LogEvent("Tapped ", ["Name", listener.Name, "Hierarchy", listener.GetAnalyticsName()]);
                    break;
                }
            }
        }

        /// <summary>Edge scrolling for the pointer being handled: only from inside an object's pointer operation.</summary>
        public void AutoScroll()
        {
            if (currentEventData is null || camera == null || iSystem.scrollingListner == null)
            {
                return;
            }

            Vector2 viewport = camera.ScreenToViewport(currentEventData.Position);
            iSystem.scrollingListner.AutoScroll(viewport - new Vector2(0.5f, 0.5f), currentEventData.PointerId);
        }

        /// <summary>The pointer's slot; none for a pointer never pressed and for fingers beyond the slots.</summary>
        public PointerEvent? GetPointerEvent(int pointerId) => HasSlot(pointerId) ? pointerEvents[pointerId] : null;

        public IObject? GetPointerEventListener(int pointerId) => GetPointerEvent(pointerId)?.iObject;

        public EnginePointer? GetPointerEventData(int pointerId)
        {
            PointerEvent? slot = GetPointerEvent(pointerId);
            return slot?.eventData is { } data && data.PointerId == pointerId ? data : null;
        }

        /// <summary>The world point under the slot's pointer now (the engine keeps the event's position current).</summary>
        public Vector2 GetCurrentWorldPosition(int pointerId)
        {
            PointerEvent? slot = GetPointerEvent(pointerId);
            if (slot?.eventData is null)
            {
                return Vector2.Zero;
            }

            return ToWorld(slot.eventData.Position);
        }

        public EnginePointer? GetCurrentPointerEvent() => currentEventData;

        /// <summary>Pointers pressed or dragged, not released.</summary>
        public int noOFTouches()
        {
            int count = 0;
            foreach (PointerEvent? slot in pointerEvents)
            {
                if (slot is not null && slot.status != TouchStatus.Up)
                {
                    count++;
                }
            }

            return count;
        }

        public void ReleaseAllPointers()
        {
            foreach (PointerEvent? slot in pointerEvents)
            {
                if (slot is not null && slot.iObject != null && slot.eventData is not null)
                {
                    OnPointerUp(slot.eventData);
                }
            }
        }

        public void OnApplicationPause()
        {
            ReleaseAllPointers();
            GameManager_2? manager = GameManager_2.instance;
            if (manager != null)
            {
                manager.isRateUsDialogPopped = false;
            }
        }

        /// <summary>
        /// Pointers 0 to 9 have a slot each. Any other finger is ignored entirely: folding it onto a slot
        /// would let its release end another finger's hold, or leave an object held after every finger is up.
        /// </summary>
        public static bool HasSlot(int pointerId) => pointerId is >= 0 and < SlotCount;

        /// <summary>The pointer's slot, or a throwaway record when the pointer was never pressed.</summary>
        private PointerEvent SlotFor(EnginePointer eventData) =>
            pointerEvents[eventData.PointerId] ?? new PointerEvent { eventData = eventData };

        private IObject? Offer(PointerEvent slot, Vector2 world, int pointerId, Func<IObject, Vector2, int, IObject?> operation)
        {
            IObject? taken = slot.iObject != null ? operation(slot.iObject, world, pointerId) : null;
            if (taken != null)
            {
                return taken;
            }

            foreach (IObject? listener in OverlappingListeners(world))
            {
                if (listener == null)
                {
                    continue;
                }

                taken = operation(listener, world, pointerId);
                if (taken != null)
                {
                    return taken;
                }
            }

            return null;
        }

        private Vector2 ToWorld(Vector2 screen)
        {
            if (camera == null)
            {
                return screen;
            }

            return camera.ScreenToWorld(screen);
        }

        /// <summary>One zero-length ray at the point against the touch layer; hits by distance, greatest first; then the scroller.</summary>
        private IObject[] CollectListeners(Vector2 point)
        {
            overlapBuffer.Clear();
            LayerMask touchable = LayerMask.Nothing.With(GameLayers.Touchable);
            hitCount = iSystem.World.Physics.Raycast(point, zeroVector, RayDistance, touchable, raycastHits);

            // Every hit counts: a full buffer may have cut the result, so grow it and ask again.
            while (hitCount == raycastHits.Length)
            {
                raycastHits = new RayHit[raycastHits.Length * 2];
                hitCount = iSystem.World.Physics.Raycast(point, zeroVector, RayDistance, touchable, raycastHits);
            }
            for (int i = 0; i < hitCount; i++)
            {
                for (int j = 0; j < hitCount; j++)
                {
                    if (raycastHits[i].Distance > raycastHits[j].Distance)
                    {
                        (raycastHits[i], raycastHits[j]) = (raycastHits[j], raycastHits[i]);
                    }
                }
            }

            for (int i = 0; i < hitCount; i++)
            {
                Collider? collider = raycastHits[i].Collider;
                if (collider != null && listeners.TryGetValue(collider.InstanceId, out IObject? listener))
                {
                    overlapBuffer.Add(listener);
                }
            }

            if (iSystem.scrollingListner != null)
            {
                overlapBuffer.Add(iSystem.scrollingListner);
            }

            IObject[] found = overlapBuffer.ToArray();
            overlapBuffer.Clear();
            return found;
        }

        /// <summary>What the router knows of one pointer.</summary>
        public class PointerEvent
        {
            public EnginePointer? eventData;
            public IObject? iObject;
            public TouchStatus status;
            public Vector2 startScreenPos;
            public Vector2 currentScreenPos;
            public Vector2 startWorldPos;
            public Vector2 currentWorldPos;
            public float dragDistance;
            public long startFrame;
            public long lastDragFrame;
        }
    }
}
