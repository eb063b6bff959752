namespace Garrow.Engine.UI;

/// <summary>Receives a call when the cancel key is pressed while the object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
