using System.Numerics;
using Garrow.Engine.Input;

namespace Garrow.Engine.UI;

/// <summary>
/// Turns the frame's pointer (the mouse, or the first touch) into events: enter and exit as the pointer moves,
/// down on press, up and click on release, and drag once a held pointer moves past the drag threshold (a drag ends
/// the chance of a click). The wheel sends scroll events; Enter, Escape and the arrow keys go to the selected object.
/// </summary>
public sealed class PointerInputModule : UIBehaviour
{
    // PERF: one event data and one result list, reused every frame
    private readonly List<RaycastResult> raycastResults = new();
    private readonly List<GameObject> exitBuffer = new();
    private PointerEventData? pointer;
    private AxisEventData? axisData;
    private bool hasPointerSample;

    /// <summary>Seconds between two presses that make a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>Where the pointer comes from; by default the engine's input of this frame.</summary>
    public Func<PointerState>? PointerSource { get; set; }

    /// <summary>The pointer's event data (valid after the first processed frame).</summary>
    public PointerEventData? PointerData => pointer;

    private EventSystem System => GetComponent<EventSystem>()!;

    /// <summary>Whether the last processed pointer position was over an object found by a UI raycaster.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        _ = pointerId; // one pointer on the desktop: the mouse is the first touch
        return pointer is not null && pointer.PointerCurrentRaycast is { IsValid: true, Module: GraphicRaycaster };
    }

    /// <summary>Runs one frame of input. The event system calls it from its update.</summary>
    public void Process()
    {
        var system = System;
        var state = PointerSource?.Invoke() ?? InputSystem.Current.Pointer;
        var data = pointer ??= new PointerEventData(system);
        data.Reset();
        data.Delta = hasPointerSample ? state.Position - data.Position : Vector2.Zero;
        data.Position = state.Position;
        data.Button = InputButton.Left;
        hasPointerSample = true;
        var wheel = PointerSource is null ? InputSystem.Current.WheelDelta : 0f;
        data.ScrollDelta = new Vector2(0, wheel);

        if (state.Present || state.IsHeld || state.IsUp)
        {
            EventSystem.RaycastAll(data, raycastResults);
            data.PointerCurrentRaycast = raycastResults.Count > 0 ? raycastResults[0] : default;
        }
        else
        {
            data.PointerCurrentRaycast = default;
        }
        raycastResults.Clear();
        var over = data.PointerCurrentRaycast.GameObject;

        ProcessPress(data, state.IsDown, state.IsUp, over);
        if (!state.IsUp)
            HandlePointerExitAndEnter(data, over);
        if (state.IsHeld && !state.IsDown)
            ProcessDrag(data);
        if (data.IsScrolling)
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(over);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, data, ExecuteEvents.ScrollHandler);
        }
        SendSelectionEvents(system);
    }

    private void ProcessPress(PointerEventData data, bool pressed, bool released, GameObject? over)
    {
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            DeselectIfSelectionChanged(over, data);
            HandlePointerExitAndEnter(data, over);

            var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var time = EngineTime.UnscaledTime;
            if (ReferenceEquals(newPressed, data.PointerPress) && time - data.ClickTime < DoubleClickTime)
                data.ClickCount++;
            else
                data.ClickCount = 1;
            data.ClickTime = time;
            data.PointerPress = newPressed;
            data.RawPointerPress = over;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.PointerDrag is not null)
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
            if (!data.UseDragThreshold && data.PointerDrag is not null)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
                data.Dragging = true;
            }
        }

        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            {
                data.PointerClick = data.PointerPress;
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            }
            else if (data.PointerDrag is not null && data.Dragging)
            {
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
            }
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            if (data.PointerDrag is not null && data.Dragging)
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            data.Dragging = false;
            data.PointerDrag = null;
            HandlePointerExitAndEnter(data, over);
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null)
            return;
        if (!data.Dragging)
        {
            var threshold = System.PixelDragThreshold;
            if (!data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
                data.Dragging = true;
            }
        }
        if (!data.Dragging || !data.IsPointerMoving)
            return;
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // a drag takes the press away from a button under it: no click on release
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        else
        {
            data.EligibleForClick = false;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>Sends exit to objects the pointer left and enter to objects it entered (parents of both stay hovered).</summary>
    private void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (ReferenceEquals(data.PointerEnter, newEnter) && newEnter is not null)
            return;
        if (newEnter is null || data.PointerEnter is null)
        {
            exitBuffer.Clear();
            exitBuffer.AddRange(data.Hovered);
            foreach (var go in exitBuffer)
                ExecuteEvents.Execute(go, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            exitBuffer.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(t.GameObject, common))
                    break;
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t is not null; t = t.Parent)
        {
            if (common is not null && ReferenceEquals(t.GameObject, common))
                break;
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                    return ta.GameObject;
            }
        }
        return null;
    }

    private static void DeselectIfSelectionChanged(GameObject? over, BaseEventData data)
    {
        var system = data.EventSystem;
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectHandler, system.CurrentSelectedGameObject))
            system.SetSelectedGameObject(null, data);
    }

    private void SendSelectionEvents(EventSystem system)
    {
        var selected = system.CurrentSelectedGameObject;
        if (selected is null)
            return;
        var data = pointer!;
        data.Reset();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        // a focused input field uses the frame's keys itself (Enter ends its edit and must not submit it again)
        if (data.Used || !system.SendNavigationEvents || PointerSource is not null)
            return;
        var input = InputSystem.Current;
        if (input.GetKeyDown(Key.Enter))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SubmitHandler);
        if (input.GetKeyDown(Key.Escape))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.CancelHandler);
        var move = input.GetKeyDown(Key.Left) ? MoveDirection.Left
            : input.GetKeyDown(Key.Right) ? MoveDirection.Right
            : input.GetKeyDown(Key.Up) ? MoveDirection.Up
            : input.GetKeyDown(Key.Down) ? MoveDirection.Down
            : MoveDirection.None;
        if (move != MoveDirection.None)
        {
            var axis = axisData ??= new AxisEventData(system);
            axis.Reset();
            axis.MoveDir = move;
            ExecuteEvents.Execute(selected, axis, ExecuteEvents.MoveHandler);
        }
    }
}
