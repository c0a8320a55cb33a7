using System.Numerics;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always clamped (and rounded when
/// <see cref="WholeNumbers"/>). Pressing or dragging sets it from the pointer's position across the
/// slider's rectangle, left to right (in its canvas's plane, so a world-space slider follows the finger too). <see cref="OnValueChanged"/> is raised only when the value changes.
/// </summary>
public sealed class Slider : Selectable, IPointerPressHandler, IPointerDragHandler
{
    [Serialized]
    private float minValue;

    [Serialized]
    private float maxValue = 1f;

    [Serialized]
    private float value;

    [Serialized]
    private bool wholeNumbers;

    [Serialized]
    private UiEvent<float>? onValueChanged = new();

    public UiEvent<float> OnValueChanged => onValueChanged ??= new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Mathx.InverseLerp(minValue, maxValue, Value);
        set => Value = Mathx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected internal override void OnFieldsRead() => SetValueWithoutNotify(value);

    void IPointerPressHandler.OnPointerPress(PointerEvent pointerEvent) => FollowPointer(pointerEvent);

    void IPointerDragHandler.OnPointerDrag(PointerEvent pointerEvent) => FollowPointer(pointerEvent);

    private void FollowPointer(PointerEvent pointerEvent)
    {
        UiRect? rect = Rect;
        if (!IsInteractable || rect == null)
        {
            return;
        }

        Maths.Rect area = rect.CanvasRect;
        if (area.Width > 0f && rect.TryScreenToCanvas(pointerEvent.Position, out Vector2 point))
        {
            NormalizedValue = Mathx.Clamp01((point.X - area.XMin) / area.Width);
        }
    }

    private float Clamp(float candidate)
    {
        float low = MathF.Min(minValue, maxValue);
        float high = MathF.Max(minValue, maxValue);
        float clamped = float.IsNaN(candidate) ? low : Mathx.Clamp(candidate, low, high);
        return wholeNumbers ? MathF.Round(clamped, MidpointRounding.AwayFromZero) : clamped;
    }

    private void Set(float candidate, bool notify)
    {
        float previous = value;
        value = Clamp(candidate);
        if (notify && value != previous)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
