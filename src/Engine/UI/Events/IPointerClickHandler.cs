namespace Garrow.Engine.UI;

/// <summary>Receives a call when a press starts and ends on the object without becoming a drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
