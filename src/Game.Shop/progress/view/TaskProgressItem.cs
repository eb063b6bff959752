using System.Numerics;
using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Progress;

/// <summary>One icon of the task bar's strip: the idle event that closes an event group, with a finished mark.</summary>
public sealed class TaskProgressItem : Component
{
    public int currentEventIndex;
    public string currentEventId = string.Empty;
    public GameObject? finishNode;
    public DynamicTextureHolder? eventIcon;
    private float time;

    /// <summary>The icon pulses while its group is the current one.</summary>
    public bool IsPlaying => Enabled;

    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public void Refresh(int group, string eventId, Vector3 localPosition, int currentGroup, string currentTaskEventId)
    {
        currentEventIndex = group;
        currentEventId = eventId ?? string.Empty;
        if (currentEventId.Length == 0)
        {
            GameObject.SetActive(false);
            SetPlaying(false);
            return;
        }
        GameObject.SetActive(true);
        if (!bound)
        {
            // a copied holder may still drive the template's image: bind it to its own
            bound = true;
            eventIcon?.ResetAdapter();
        }
        if (Transform is Garrow.Engine.UI.RectTransform rect)
            rect.AnchoredPosition = new Vector2(localPosition.X, localPosition.Y);
        else
            Transform.LocalPosition = localPosition;
        var icon = TaskText.EventIcon(currentEventId);
        if (icon.Length > 0 && eventIcon is not null && eventIcon.SpriteName != icon)
            UiUtils.SetSprite(eventIcon, icon);
        if (group < currentGroup)
        {
            finishNode?.SetActive(true);
            SetPlaying(false);
        }
        else
        {
            finishNode?.SetActive(false);
            SetPlaying(group == currentGroup && currentTaskEventId == currentEventId);
        }
    }

    public void ShowFinished()
    {
        finishNode?.SetActive(true);
        SetPlaying(false);
    }

    private void SetPlaying(bool playing)
    {
        Enabled = playing;
        if (!playing && eventIcon is not null)
            eventIcon.Transform.LocalScale = Vector3.One;
        time = 0;
    }

    protected override void Update()
    {
        if (eventIcon is null)
            return;
        time += EngineTime.DeltaTime;
        var s = 1f + 0.08f * MathF.Sin(time * 5f);
        eventIcon.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
