using System.Numerics;
using System.Text;

namespace PlayIsles.Engine.Input;

/// <summary>
/// A world's keys and pointers. The host (or a test) injects raw input at any time; it is queued and
/// applied at the next frame's input phase, where key states change and pointer events go through the
/// <see cref="Dispatcher"/>. Injection is not thread-safe: other threads go through the main-thread queue.
/// </summary>
public sealed class InputState
{
    private static readonly int KeySlots = Enum.GetValues<Key>().Max(static k => (int)k) + 1;

    private readonly World world;
    private readonly bool[] keysHeld = new bool[KeySlots];
    private readonly bool[] keysDown = new bool[KeySlots];
    private readonly bool[] keysUp = new bool[KeySlots];
    private readonly Dictionary<int, PointerEvent> pointers = [];
    private readonly List<PointerEvent> held = [];
    private readonly StringBuilder typing = new();
    private List<RawInput> queued = [];
    private List<RawInput> applying = [];
    private string typedText = string.Empty;
    private bool anyKeyDown;

    internal InputState(World world)
    {
        this.world = world;
        Dispatcher = new PointerDispatcher(world);
        world.AddInputPhase(ApplyFrame);
    }

    /// <summary>Decides which handler takes each press and delivers drags, releases and clicks.</summary>
    public PointerDispatcher Dispatcher { get; }

    /// <summary>The pointers held down now, in press order.</summary>
    public IReadOnlyList<PointerEvent> HeldPointers => held;

    public int PointerCount => held.Count;

    /// <summary>Whether raw input was injected that the next frame has yet to apply.</summary>
    public bool HasQueuedInput => queued.Count > 0;

    /// <summary>Text typed this frame.</summary>
    public string TypedText => typedText;

    public bool AnyKey
    {
        get
        {
            foreach (bool key in keysHeld)
            {
                if (key)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True during the frame in which any key went down.</summary>
    public bool AnyKeyDown => anyKeyDown;

    public void Press(int pointerId, Vector2 screenPoint) => queued.Add(new RawInput(RawInputKind.Press, pointerId, screenPoint, Key.None, null));

    public void Move(int pointerId, Vector2 screenPoint) => queued.Add(new RawInput(RawInputKind.Move, pointerId, screenPoint, Key.None, null));

    public void Release(int pointerId, Vector2 screenPoint) => queued.Add(new RawInput(RawInputKind.Release, pointerId, screenPoint, Key.None, null));

    public void PressKey(Key key) => queued.Add(new RawInput(RawInputKind.KeyDown, 0, default, key, null));

    public void ReleaseKey(Key key) => queued.Add(new RawInput(RawInputKind.KeyUp, 0, default, key, null));

    /// <summary>Characters typed on a keyboard, read by the focused text field.</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            queued.Add(new RawInput(RawInputKind.Text, 0, default, Key.None, text));
        }
    }

    /// <summary>Whether the key is held.</summary>
    public bool GetKey(Key key) => IsKnown(key) && keysHeld[(int)key];

    /// <summary>True during exactly the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => IsKnown(key) && keysDown[(int)key];

    /// <summary>True during exactly the frame in which the key went up.</summary>
    public bool GetKeyUp(Key key) => IsKnown(key) && keysUp[(int)key];

    /// <summary>The pointer's persistent record, or none for a pointer never seen.</summary>
    public PointerEvent? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    private static bool IsKnown(Key key) => (uint)key < (uint)KeySlots;

    private void ApplyFrame()
    {
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        anyKeyDown = false;
        typing.Clear();
        foreach (PointerEvent pointer in held)
        {
            pointer.FrameStartPosition = pointer.Position;
        }

        // Input injected by handlers during this phase waits for the next frame.
        (queued, applying) = (applying, queued);
        foreach (RawInput input in applying)
        {
            Apply(input);
        }

        applying.Clear();
        typedText = typing.Length == 0 ? string.Empty : typing.ToString();
        for (int i = 0; i < held.Count; i++)
        {
            PointerEvent pointer = held[i];
            Refresh(pointer);
            if (pointer.PressFrame != world.Clock.FrameCount)
            {
                Dispatcher.Drag(pointer);
            }
        }
    }

    private void Apply(RawInput input)
    {
        switch (input.Kind)
        {
            case RawInputKind.KeyDown when IsKnown(input.Key):
                if (!keysHeld[(int)input.Key])
                {
                    keysHeld[(int)input.Key] = true;
                    keysDown[(int)input.Key] = true;
                    anyKeyDown = true;
                }

                break;
            case RawInputKind.KeyUp when IsKnown(input.Key):
                if (keysHeld[(int)input.Key])
                {
                    keysHeld[(int)input.Key] = false;
                    keysUp[(int)input.Key] = true;
                }

                break;
            case RawInputKind.Text:
                typing.Append(input.Text);
                break;
            case RawInputKind.Press:
                ApplyPress(input.PointerId, input.Position);
                break;
            case RawInputKind.Move:
                ApplyMove(input.PointerId, input.Position);
                break;
            case RawInputKind.Release:
                ApplyRelease(input.PointerId, input.Position);
                break;
        }
    }

    private void ApplyPress(int pointerId, Vector2 position)
    {
        // A press the host reports beyond the screen's edges touches nothing that is shown.
        if (!IsOnScreen(position))
        {
            return;
        }

        if (!pointers.TryGetValue(pointerId, out PointerEvent? pointer))
        {
            pointer = new PointerEvent(pointerId);
            pointers.Add(pointerId, pointer);
        }
        else if (pointer.IsPressed)
        {
            // A second press without a release: the host lost the release, so end the first press here.
            ApplyRelease(pointerId, pointer.Position);
        }

        pointer.IsPressed = true;
        pointer.IsDragging = false;
        pointer.Position = position;
        pointer.PressPosition = position;
        pointer.FrameStartPosition = position;
        pointer.LastDeliveredPosition = position;
        pointer.Delta = Vector2.Zero;
        pointer.PressTime = world.Clock.Time;
        pointer.PressFrame = world.Clock.FrameCount;
        pointer.WorldPosition = Dispatcher.ToWorld(position);
        pointer.PressWorldPosition = pointer.WorldPosition;
        held.Add(pointer);
        Dispatcher.Press(pointer);
    }

    private void ApplyMove(int pointerId, Vector2 position)
    {
        if (!pointers.TryGetValue(pointerId, out PointerEvent? pointer))
        {
            pointer = new PointerEvent(pointerId);
            pointers.Add(pointerId, pointer);
        }

        pointer.Position = position;
        if (!pointer.IsPressed)
        {
            pointer.WorldPosition = Dispatcher.ToWorld(position);
        }
    }

    private void ApplyRelease(int pointerId, Vector2 position)
    {
        if (!pointers.TryGetValue(pointerId, out PointerEvent? pointer) || !pointer.IsPressed)
        {
            return;
        }

        pointer.Position = position;
        Refresh(pointer);
        if (pointer.PressFrame != world.Clock.FrameCount)
        {
            Dispatcher.Drag(pointer);
        }

        pointer.IsPressed = false;
        held.Remove(pointer);
        Dispatcher.Release(pointer);
    }

    private bool IsOnScreen(Vector2 position)
    {
        Vector2 size = Platform.Screen.GetSize(world);
        return position.X >= 0f && position.Y >= 0f && position.X <= size.X && position.Y <= size.Y;
    }

    private void Refresh(PointerEvent pointer)
    {
        pointer.Delta = pointer.Position - pointer.FrameStartPosition;
        pointer.WorldPosition = Dispatcher.ToWorld(pointer.Position);
    }

    private enum RawInputKind
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
        Text,
    }

    private readonly record struct RawInput(RawInputKind Kind, int PointerId, Vector2 Position, Key Key, string? Text);
}
