/*
 * Shows a fighter's properties in three groups of rows and marks the strongest battle and
 * anti-battle ones. The first opening binds the close button and the rows' description popups.
 * When property data is passed, the view copies it, refills each row by its currentType, then sets
 * the flags and the two tags. A row's Refresh hides its flag, so ShowFlag has to follow it.
 */
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>What the property breakdown shows: every property's value and the two strongest.</summary>
public sealed class PropertyDetailViewData : BasePanelData
{
    /// <summary>
    /// A property left out of here is shown as 0, because the view reads it with a default.
    /// </summary>
    public Dictionary<CharacterProperty, float> propertyDic = [];
    /// <summary>
    /// None means there is no strongest property: no row is flagged and the tag is hidden. The
    /// anti-battle field follows the same rule.
    /// </summary>
    public CharacterProperty highestBattleProperty;
    public CharacterProperty highestAntiBattleProperty;
}

/// <summary>A property row: the name and the value (Hp and Atk as short numbers, the others as percentages), and a flag for the strongest.</summary>
public sealed class BattlePropertyDetailItem : Component
{
    public Text? nameTxt, valueTxt;
    public CharacterProperty currentType;
    public CustomButton? click;
    public GameObject? flag;
    public Transform? tipIconNode;

    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    /// <summary>
    /// Takes a function instead of the UI system itself, so the system is looked up at each click.
    /// The bound flag keeps a second call from adding another listener, which would open the
    /// description twice per click.
    /// </summary>
    public void Bind(Func<UISystem?> ui)
    {
        if (bound)
            return;
        bound = true;
        click?.OnClick.AddListener(() => ui()?.OpenPanel<CommonDescView>(new CommonDescViewData
        {
            content = State.GameUtils.GetPropertyDesc((int)currentType),
            targetPos = (tipIconNode ?? Transform).Position,
        }));
    }

    /// <summary>
    /// Values other than Hp and Atk are fractions, scaled by 100 with two decimals: 0.125 becomes
    /// "12.50%". The invariant culture keeps the point as decimal separator in every language.
    /// </summary>
    public static string ValueText(CharacterProperty type, float value) =>
        type is CharacterProperty.Hp or CharacterProperty.Atk
            ? Tools.GetNumberSampleStr(value)
            : (value * 100).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "%";

    public void Refresh(float value)
    {
        if (nameTxt is not null)
            nameTxt.Value = State.GameUtils.GetPropertyText((int)currentType);
        if (valueTxt is not null)
            valueTxt.Value = ValueText(currentType, value);
        // Rows are reused between openings, so the flag of the previous data must go before a new
        // one is set.
        flag?.SetActive(false);
    }

    public void ShowFlag() => flag?.SetActive(true);
}

/// <summary>The breakdown of a fighter's properties, with the strongest battle and anti-battle properties flagged.</summary>
public sealed class PropertyDetailView : AnimationViewBase
{
    public List<BattlePropertyDetailItem> basicPropertyList = [], battlePropertyList = [], antiBattlePropertyList = [];
    public RectTransform? highestPropertyNode;
    public CustomButton? closeBtn;
    public TagItem? battleTag, antiBattleTag;

    private Dictionary<CharacterProperty, float> propertyDic = [];
    private CharacterProperty highestBattleProperty, highestAntiBattleProperty;
    private bool created;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<PropertyDetailView>());
            // Binding happens on the first opening only, so a row added to these lists later would
            // have no click handler.
            foreach (var row in basicPropertyList.Concat(battlePropertyList).Concat(antiBattlePropertyList))
                row.Bind(() => GetSystem<UISystem>(autoCreate: false));
        }
        LanguageCaption.RefreshAll(GameObject);
        // Without property data the rows keep what they last showed; only the captions above are
        // refreshed.
        if (data is not PropertyDetailViewData d)
            return;
        // A copy, so later changes to the caller's dictionary do not reach this view.
        propertyDic = new Dictionary<CharacterProperty, float>(d.propertyDic);
        highestBattleProperty = d.highestBattleProperty;
        highestAntiBattleProperty = d.highestAntiBattleProperty;
        Refresh();
        // Comes after Refresh so the layout is computed with the new texts and active states, not
        // the previous ones.
        if (highestPropertyNode is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(highestPropertyNode);
    }

    private void Refresh()
    {
        // Basic rows get values only; a strongest property is looked for just in the two groups
        // below.
        foreach (var row in basicPropertyList)
            row.Refresh(propertyDic.GetValueOrDefault(row.currentType));
        foreach (var row in battlePropertyList)
        {
            row.Refresh(propertyDic.GetValueOrDefault(row.currentType));
            // The None test keeps a row whose own type is None from being flagged when there is no
            // strongest property.
            if (highestBattleProperty != CharacterProperty.None && row.currentType == highestBattleProperty)
                row.ShowFlag();
        }
        foreach (var row in antiBattlePropertyList)
        {
            row.Refresh(propertyDic.GetValueOrDefault(row.currentType));
            if (highestAntiBattleProperty != CharacterProperty.None && row.currentType == highestAntiBattleProperty)
                row.ShowFlag();
        }
        ShowTag(battleTag, highestBattleProperty);
        ShowTag(antiBattleTag, highestAntiBattleProperty);
    }

    private static void ShowTag(TagItem? tag, CharacterProperty property)
    {
        if (tag is null)
            return;
        // Sets the active state both ways, so a tag hidden for one fighter comes back for the
        // next.
        tag.GameObject.SetActive(property != CharacterProperty.None);
        if (property != CharacterProperty.None)
            tag.SetTip(State.GameUtils.GetPropertyText((int)property));
    }
}
