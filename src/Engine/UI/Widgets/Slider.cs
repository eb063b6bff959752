/*
 * Keeps a number within two limits and mirrors it in the anchors of a fill and a handle. Pointer
 * presses and drags become a 0 to 1 fraction in UpdateDrag, which goes through NormalizedValue and
 * Value to Set. Each change of the number ends in Set, which clamps, rounds, redraws and then
 * notifies if asked.
 */
using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching <see cref="FillRect"/> and
/// moving <see cref="HandleRect"/>; pressing or dragging sets the value under the pointer.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float value;
    private float minValue;
    private float maxValue = 1;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    /// <summary>
    /// Changing the direction doesn't move the fill or handle until the next Set.
    /// </summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Fits the current value to the new limit without calling listeners. With value 0 and maximum
    /// 1, setting the minimum to 5 gives 1, and then setting the maximum to 10 gives 5.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); } }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // A range of almost nothing reads as 0, which avoids dividing by zero.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0 : (value - minValue) / (maxValue - minValue);
        // With limits 10 and 20, 0.25 gives 12.5; with WholeNumbers that is stored as 12 and reads
        // back as 0.2.
        set => Value = minValue + (maxValue - minValue) * value;
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool sendCallback)
    {
        // Math.Clamp throws if its lower bound exceeds the upper, so limits given in reverse are
        // sorted first.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
            v = MathF.Round(v);
        var changed = value != v;
        value = v;
        // Redraws even when the number is unchanged, since a new limit moves its position.
        // Listeners run afterwards and see the updated anchors.
        UpdateVisuals();
        if (changed && sendCallback)
            OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect is { } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed)
                SetAxis(ref min, axis, 1 - n);
            else
                SetAxis(ref max, axis, n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            // Equal anchors along the axis move the handle without stretching it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
            v.X = x;
        else
            v.Y = x;
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        // Measures along the handle's parent first, then the fill's, then the slider's own
        // rectangle.
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? RectTransform;
        if (area is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var r = area.Rect;
        var axis = Axis;
        // With a left edge at -50 and a width of 100, a local X of 0 gives 0.5. The lower bound on
        // the size prevents division by zero.
        var t = axis == 0 ? (local.X - r.XMin) / MathF.Max(1e-4f, r.Width) : (local.Y - r.YMin) / MathF.Max(1e-4f, r.Height);
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a press that is refused neither selects the slider nor
        // sets the press flag.
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != InputButton.Left)
            return;
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on every move, because the slider may be disabled partway through a drag.
        if (IsActiveAndEnabled && IsInteractable() && eventData.Button == InputButton.Left)
            UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Applies limits, rounding and anchors set up while disabled, without notifying listeners.
        Set(value, false);
    }
}
