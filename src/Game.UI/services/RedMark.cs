using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>A red dot (and optionally a number) for one or more badge kinds, placed in view templates.</summary>
public sealed class RedMark : Component, IRedMark
{
    public MarkType[] types = [];
    public Image? img;
    public Text? text;
    public readonly UIEvent<bool> m_OnStateChange = new();
    public int count;
    public bool needRefreshText;
    private RedMarkSystem? registeredWith;

    public MarkType[] Types => types;

    protected override void Awake()
    {
        registeredWith = RedMarkSystem.Ins;
        registeredWith?.AddMark(this);
        needRefreshText = text is not null && text.GameObject.ActiveSelf;
        Refresh();
    }

    protected override void OnDestroy() => registeredWith?.RemoveMark(this);

    public void Refresh()
    {
        count = 0;
        if (types.Length == 0)
        {
            m_OnStateChange.Invoke(false);
            return;
        }
        var sys = RedMarkSystem.Ins;
        foreach (var t in types)
        {
            count += sys?.GetCount(t) ?? 0;
            if (!needRefreshText && count > 0)
                break;
        }
        if (needRefreshText && text is not null)
            text.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (img is not null)
            img.Enabled = count > 0;
        m_OnStateChange.Invoke(count > 0);
    }

    /// <summary>Changes one kind of the badge; the badge is registered again so triggers of the new kind reach it.</summary>
    public void SetTypes(int index, MarkType type)
    {
        registeredWith?.RemoveMark(this);
        types[index] = type;
        registeredWith = RedMarkSystem.Ins;
        registeredWith?.AddMark(this);
        Refresh();
    }
}
