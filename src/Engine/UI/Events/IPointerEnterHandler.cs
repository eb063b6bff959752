namespace Garrow.Engine.UI;

/// <summary>Receives a call when the pointer moves over the object (or one of its children).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
