using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>The goods an employee carries: the furniture id, the customer it is for, and its price label.</summary>
public sealed class RequirementItem : Component, IRequirementItem
{
    public const string TemplatePath = "Entities/Requirement/RequirementItem";

    public Text? coinTxt;
    private string requirementIdValue = string.Empty;
    private int ownerIdValue;

    string IRequirementItem.requirementId => requirementIdValue;

    int IRequirementItem.ownerId => ownerIdValue;

    public string GetRequirementId() => requirementIdValue;

    public int GetOwnerId() => ownerIdValue;

    /// <summary>Fills the item: its id, its owner, and the profit per piece in short form.</summary>
    public void SetData(string requirementId, int ownerId, double profit)
    {
        requirementIdValue = requirementId ?? string.Empty;
        ownerIdValue = ownerId;
        if (coinTxt is not null)
            coinTxt.Value = IdleGarrow.State.Tools.GetNumberSampleStr(profit);
    }
}
