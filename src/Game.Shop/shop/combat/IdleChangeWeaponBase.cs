using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

/// <summary>
/// A character that shows its weapon in one hand: the hand slots "gunL" and "gunR" of its rig take the weapon's
/// picture, a perfect weapon glowing. <see cref="ResetSkin"/> puts the default pictures back in both hands.
/// </summary>
public abstract class IdleChangeWeaponBase<T> : NpcBase<T> where T : NpcBase<T>
{
    public const string LeftSlot = "gunL";
    public const string RightSlot = "gunR";
    public const string WeaponSpriteRoot = "Entities/Weapons/";

    /// <summary>The picture shown in the left hand; null for the default hand.</summary>
    protected string? _tempLeftMat;

    /// <summary>The picture shown in the right hand; null for the default hand.</summary>
    protected string? _tempRightMat;

    protected bool _leftPerfect;
    protected bool _rightPerfect;

    /// <summary>Changes one hand slot of the rig through the container's presentation (characters without a rig ignore it).</summary>
    private void ChangeSlot(string slot, string? picture, bool perfect) =>
        CombatPresentation.Of(GetArchitecture()).ChangeSlot(this, slot, picture, perfect);

    public string? GetHandPicture(string slot) => slot == LeftSlot ? _tempLeftMat : _tempRightMat;

    public bool GetHandGlows(string slot) => slot == LeftSlot ? _leftPerfect : _rightPerfect;

    public void ResetSkin()
    {
        _tempLeftMat = null;
        _tempRightMat = null;
        _leftPerfect = false;
        _rightPerfect = false;
        ChangeSlot(LeftSlot, null, false);
        ChangeSlot(RightSlot, null, false);
    }

    /// <summary>Puts <paramref name="config"/> in the hand its show-info row names (1 left, else right).</summary>
    public void ChangeWeapon(IdleEquipmentTemplate config, bool isPerfect)
    {
        ArgumentNullException.ThrowIfNull(config);
        var picture = WeaponSpriteRoot + config.equipmentIcon;
        var left = WeaponShowInfoTemplateByte.Instance?.Tem(config.weaponShowInfo)?.hand == 1;
        if (left)
        {
            _tempLeftMat = picture;
            _leftPerfect = isPerfect;
        }
        else
        {
            _tempRightMat = picture;
            _rightPerfect = isPerfect;
        }
        ChangeSlot(left ? LeftSlot : RightSlot, picture, isPerfect);
    }
}
