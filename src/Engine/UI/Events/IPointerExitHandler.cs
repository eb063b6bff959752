namespace Garrow.Engine.UI;

/// <summary>Receives a call when the pointer leaves the object.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
