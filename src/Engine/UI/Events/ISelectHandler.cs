namespace Garrow.Engine.UI;

/// <summary>Receives a call when the object becomes the selected object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
