namespace Garrow.Engine.UI;

/// <summary>Receives a call when the wheel turns over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
