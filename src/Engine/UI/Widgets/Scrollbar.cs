using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>
/// A bar whose handle shows how much of a scroll view's content is visible (<see cref="Size"/>) and where
/// (<see cref="Value"/>, 0 at the bottom or left). Dragging the handle, or pressing the bar, scrolls.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float value;
    private float size = 0.2f;
    private Vector2 offset;

    /// <summary>The handle, a child of the sliding area (the handle's parent).</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>True for a vertical bar (the default), false for a horizontal one.</summary>
    public bool Vertical { get; set; } = true;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float Size
    {
        get => size;
        set { size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); }
    }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        var changed = value != v;
        value = v;
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (HandleRect is not { } handle)
            return;
        var axis = Vertical ? 1 : 0;
        var min = Vector2.Zero;
        var max = Vector2.One;
        var start = value * (1 - size);
        if (axis == 0)
        {
            min.X = start;
            max.X = start + size;
        }
        else
        {
            min.Y = start;
            max.Y = start + size;
        }
        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        offset = Vector2.Zero;
        if (HandleRect is { } h && RectTransformUtility.RectangleContainsScreenPoint(h, eventData.Position, eventData.EnterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.Position, eventData.PressEventCamera, out var local))
            offset = local - h.Rect.Center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != InputButton.Left)
            return;
        UpdateDrag(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        offset = Vector2.Zero;
        if (IsActiveAndEnabled && IsInteractable())
            UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = HandleRect?.Parent as RectTransform;
        if (area is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var r = area.Rect;
        var handleCorner = local - offset - r.Position;
        var length = (Vertical ? r.Height : r.Width) * (1 - size);
        if (length <= 0)
            return;
        var along = (Vertical ? handleCorner.Y - r.Height * size / 2 : handleCorner.X - r.Width * size / 2) / length;
        Value = along;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
