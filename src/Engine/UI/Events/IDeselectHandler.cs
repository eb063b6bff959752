namespace Garrow.Engine.UI;

/// <summary>Receives a call when the object stops being the selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
