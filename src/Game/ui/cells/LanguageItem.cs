using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>The option list of the game's dropdown.</summary>
public sealed class LanguageScrollView : RecycleView<LanguageItem>;

/// <summary>One option of the dropdown: its text and the selection mark; a tap reports its index.</summary>
public sealed class LanguageItem : RecycleViewItem
{
    public GameObject? select;
    public Text? langageText;
    public CustomButton? button;
    private int _index;
    private Action<int>? _onValueChange;

    protected override void Awake() => (button ?? GetComponent<CustomButton>())?.OnClick.AddListener(() => _onValueChange?.Invoke(_index));

    public void UpdateIndex(int index, string info, int baseIndex, Action<int>? onValueChange)
    {
        _index = index;
        _onValueChange = onValueChange;
        if (langageText is not null)
            langageText.Value = info;
        select?.SetActive(index == baseIndex);
    }
}
