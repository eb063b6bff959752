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
    private int indexValue;

    /// <summary>The entry this cell shows now.</summary>
    public int Index => indexValue;
    private Action<int>? onValueChange;

    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        button ??= GetComponent<CustomButton>();
        if (bound || button is null)
            return;
        bound = true;
        button.OnClick.AddListener(() => onValueChange?.Invoke(indexValue));
    }

    public void UpdateIndex(int index, string info, int baseIndex, Action<int>? onValueChange)
    {
        Bind();
        indexValue = index;
        this.onValueChange = onValueChange;
        if (langageText is not null)
            langageText.Value = info;
        select?.SetActive(index == baseIndex);
    }
}
