using IdleGarrow.App;
using IdleGarrow.UI;
using VARNIX;

namespace IdleGarrow.State;

/// <summary>The store's daily reset at 09:00 UTC: the free box, hammer, diamonds and voucher return, sign-in refreshes.</summary>
public sealed class ShopTimeFixedHourRefresh() : FixedHourRefresh(RefreshType.ShopTimeFixedHourRefresh, Time.DateTime.DailyResetHourUtc, 1)
{
    public override void RefreshData(int refreshCount)
    {
        Places.TotalResetFreeBox.Run();
        if (User is { } user)
        {
            user.ResetFreeHammer();
            user.ResetFreeDiamond();
            user.ResetFreeCharacterVoucher();
        }
        Places.SignInRefreshCanGetReward.Run();
        Places.ShopViewRefreshResourcesPage.Run();
        Places.PassNewDay.Run();
    }
}

/// <summary>The daily reset of the supply chest's rewarded-video count.</summary>
public sealed class SupplyWatchRvFixedHourRefresh() : FixedHourRefresh(RefreshType.SupplyWatchRvFixedHourRefresh, Time.DateTime.DailyResetHourUtc, 1)
{
    public override void RefreshData(int refreshCount) => Places.ResetRvRemainWatchCountInDay.Run();
}

/// <summary>The free box returns 8 hours after it was taken.</summary>
public sealed class ShopTimeFixedDurationRefresh() : FixedDurationRefresh(RefreshType.ShopTimeFixedDurationRefresh, 28800)
{
    public override void OnUpdate()
    {
        if (CheckTimeUp())
            Places.ResetFreeBox.Run();
    }
}

/// <summary>The free diamonds return 8 hours after they were taken.</summary>
public sealed class ShopDiamondTimeFixedDurationRefresh() : FixedDurationRefresh(RefreshType.ShopDiamondTimeFixedDurationRefresh, 28800)
{
    public override void OnUpdate()
    {
        if (!CheckTimeUp() || User is not { } user)
            return;
        // the store page only needs a refresh when the diamonds actually came back
        var taken = user.GetUserData().LastGetFreeDiamondTime != 0;
        user.ResetFreeDiamond();
        if (taken)
            Places.ShopViewRefreshResourcesPage.Run();
    }
}

/// <summary>The free hammer returns 8 hours after it was taken.</summary>
public sealed class ShopHammerTimeFixedDurationRefresh() : FixedDurationRefresh(RefreshType.ShopHammerTimeFixedDurationRefresh, 28800)
{
    public override void OnUpdate()
    {
        if (CheckTimeUp())
            User?.ResetFreeHammer();
    }
}

/// <summary>The free voucher's 8-hour countdown; the voucher itself returns with the daily reset.</summary>
public sealed class ShopCharacterVoucherTimeFixedDurationRefresh() : FixedDurationRefresh(RefreshType.ShopCharacterVoucherTimeFixedDurationRefresh, 28800);

/// <summary>The lucky wheel regains spins every 5 minutes.</summary>
public sealed class LuckyWheelFixedDurationRefresh() : FixedDurationRefresh(RefreshType.LuckyWheelFixedDurationRefresh, UserDataModel.LuckyWheelRegenSeconds)
{
    public override void OnUpdate()
    {
        if (!CheckTimeUp())
            return;
        User?.GetNewLuckyWheel();
        SetToNextTime();
    }
}

/// <summary>The epic pet chest's draw count resets every two days.</summary>
public sealed class PetChestEpicFixedDurationRefresh() : FixedDurationRefresh(RefreshType.PetChestEpicFixedDurationRefresh, 172800)
{
    public override void OnUpdate()
    {
        if (!CheckTimeUp())
            return;
        Places.ResetCurrentDrawPetChestCount.Run();
        SetToNextTime();
    }
}

/// <summary>The epic supply chest's draw count resets every two days.</summary>
public sealed class SupplyChestEpicFixedDurationRefresh() : FixedDurationRefresh(RefreshType.SupplyChestEpicFixedDurationRefresh, 172800)
{
    public override void OnUpdate()
    {
        if (!CheckTimeUp())
            return;
        Places.ResetCurrentDrawSupplyChestCount.Run();
        SetToNextTime();
    }
}

/// <summary>The hammer upgrade completes at its stored end time (also one that ended while the game was closed).</summary>
public sealed class HammerUpgradeRefresh : VariableDurationRefresh
{
    public override long GetEndTime() => Places.GetUpgradeEndTime.Get();

    public override long GetLeftTime() => LeftUntil(GetEndTime());

    public override void SetNextTime(long time)
    {
        Places.SetUpgradeEndTime.Run(time);
        base.SetNextTime(time);
    }

    public override void ChangeEndTime(long deltaTime)
    {
        Places.ChangeUpgradeEndTime.Run(deltaTime);
        base.ChangeEndTime(deltaTime);
    }

    public override void Finish()
    {
        base.Finish();
        Places.UpgradeHammer.Run();
        Places.ActorBattleForceUpgrade.Run();
        if (system is not { } s)
            return;
        s.SendEvent(new HammerUpgradeTrackEvent(5, ""));
        s.SendEvent(default(HammerUpgradeFinishEvent));
        s.SendEvent(default(MainRedPointCheckEvent));
        if (Places.IsInBattleScene.Get())
            Places.OpenStreetFightLevelUpView.Run();
        else if (s.GetArchitecture().GetModel<PopupModel>() is not null)
            s.GetSystem<PopupSystem>().SetLootUpgradePopup(true);
    }
}

/// <summary>The cooldown of the ad that speeds up the hammer upgrade.</summary>
public sealed class HammerUpgradeRvCooldownRefresh : VariableDurationRefresh
{
    public override long GetLeftTime() => LeftUntil(Places.GetRvCooldownEndTime.Get());

    public override void SetNextTime(long time)
    {
        Places.SetRvCooldownEndTime.Run(time);
        base.SetNextTime(time);
    }
}

/// <summary>The ad-bought quick production of the shop.</summary>
public sealed class QuickProductRefresh : VariableDurationRefresh
{
    public override long GetLeftTime() => LeftUntil(Places.GetQuickProductEndTime.Get());

    public override void SetNextTime(long time)
    {
        Places.SetQuickProductEndTime.Run(time);
        base.SetNextTime(time);
    }
}

/// <summary>The cooldown before the next street fight.</summary>
public sealed class FightTimeRefresh : VariableDurationRefresh
{
    public override long GetLeftTime() => LeftUntil(Places.GetNextFightTime.Get());

    public override void SetNextTime(long time)
    {
        Places.SetNextFightTime.Run(time);
        base.SetNextTime(time);
    }

    public override void ChangeEndTime(long deltaTime)
    {
        Places.ChangeNextFightTime.Run(deltaTime);
        system?.SendEvent(default(ChangeNextFightEvent));
        base.ChangeEndTime(deltaTime);
    }
}
