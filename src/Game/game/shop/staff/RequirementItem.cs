using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>The goods an employee carries: the furniture id, the customer it is for, and its price label.</summary>
public sealed class RequirementItem : Component, IRequirementItem
{
    public const string TemplatePath = "Entities/Requirement/RequirementItem";

    public Text? coinTxt;
    private string _requirementId = string.Empty;
    private int _ownerId;

    string IRequirementItem.requirementId => _requirementId;

    int IRequirementItem.ownerId => _ownerId;

    public string GetRequirementId() => _requirementId;

    public int GetOwnerId() => _ownerId;

    /// <summary>Fills the item: its id, its owner, and the profit per piece in short form.</summary>
    public void SetData(string requirementId, int ownerId, double profit)
    {
        _requirementId = requirementId ?? string.Empty;
        _ownerId = ownerId;
        if (coinTxt is not null)
            coinTxt.Value = IdleGarrow.State.Tools.GetNumberSampleStr(profit);
    }
}
