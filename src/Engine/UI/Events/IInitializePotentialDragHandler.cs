namespace Garrow.Engine.UI;

/// <summary>Receives a call when a press starts on an object that can be dragged (before the drag threshold is passed).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
