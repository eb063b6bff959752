/*
 * Drives the lucky wheel by hand: a test opens it with a fixed four-row table, starts a spin by
 * button or by a video-finished event, then advances time with Tick. Chance is replaced in two
 * places, the user's random source for the row drawn and the view's own for where in the slot the
 * wheel stops. The reward is granted when the spin starts, while the reward popup and the button's
 * next state are checked after the turn. Fields record sounds and tracking events, and each test
 * instance starts with empty lists.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.Store;

/// <summary>The lucky wheel on a headless screen: the free first spin, video spins, the turn, lights and progress.</summary>
public sealed class LuckyWheelViewTests : IDisposable
{
    private readonly StoreFixture f = new(level: 3, videos: true);
    private readonly UISystem ui = new();
    private readonly List<string> sounds = [];
    private readonly CurrentContainer current;
    private readonly List<LuckyWheelTrackEvent> tracked = [];

    /// <summary>
    /// The weights add up to 4, and the first row's 0 keeps it out of a weighted draw, so landing
    /// on it shows that the free spin picks its slot another way. The last number of a reward
    /// string is the amount, such as 5 diamonds in the first row.
    /// </summary>
    private static readonly RollerTemplate[] wheel =
    [
        new() { key = "1", weight = "0", itemType = "2", itemIcon = "wheel_diamond", iconScale = 1, rewardString = "1000:1000:5" },
        new() { key = "2", weight = "1", itemType = "2", itemIcon = "wheel_diamond", iconScale = 1, rewardString = "1000:1000:10" },
        new() { key = "3", weight = "1", itemType = "3", itemIcon = "wheel_boost", iconScale = 0.8f, rewardString = "1006:1000:90" },
        new() { key = "4", weight = "2", itemType = "2", itemIcon = "wheel_diamond", iconScale = 1, rewardString = "1000:1000:50" },
    ];

    /// <summary>A random source whose float draws sit at one end of their range.</summary>
    private sealed class EdgeRandom(bool high) : IRandomSource
    {
        public float Range(float min, float max) => high ? max : min;

        /// <summary>
        /// The slot is not drawn here: the video spin test scripts that through the user's random
        /// source.
        /// </summary>
        public int Range(int min, int maxExclusive) => min;
    }

    public LuckyWheelViewTests()
    {
        f.AddStorePanels(ui);
        f.H.Refresh.InitData();
        // The draw and the view must use the same rows, because the drawn index is used as a slot
        // number. Open therefore hands the view this same table.
        f.User.RollerRows = () => wheel;
        current = new CurrentContainer(f.C).RecordSounds(sounds);
        f.C.RegisterEvent<LuckyWheelTrackEvent>(tracked.Add);
    }

    public void Dispose()
    {
        current.Dispose();
        f.Dispose();
    }

    /// <summary>
    /// The panel first opens through the normal opener, then gets the test's rows and random
    /// source. It is initialised a second time so that its slots are laid out from those rows.
    /// Without an argument, the landing spread sits at its low end.
    /// </summary>
    private LuckyWheelView Open(IRandomSource? spread = null)
    {
        Assert.True(ViewOpeners.Of(f.C).Open(nameof(LuckyWheelView)));
        var view = ui.GetOpenedPanel<LuckyWheelView>()!;
        view.Rows = () => wheel;
        view.Random = spread ?? new EdgeRandom(false);
        view.InitWithPanelData(null);
        return view;
    }

    /// <summary>
    /// Time moves in small steps, about 104 of them at the default length, which is long enough for
    /// a spin to finish. No real time passes.
    /// </summary>
    private static void Turn(LuckyWheelView view, float seconds = 5.2f)
    {
        for (var t = 0f; t < seconds; t += 0.05f)
            view.Tick(0.05f);
    }

    [Fact]
    public void A_new_save_spins_free_once_on_the_first_slot_then_asks_for_a_video()
    {
        var view = Open();
        Assert.Equal("5/5", view.countText!.Value);
        Assert.Equal(1, view.ButtonState);
        Assert.True(view.FreeTextGo!.ActiveSelf);
        Assert.False(view.RVIconGo!.ActiveSelf);
        Assert.False(view.progressGo!.ActiveSelf);
        // the first slot has weight 0 and still is the free spin's slot
        view.startButton!.OnClick.Invoke();
        Assert.True(view.IsRotating);
        Assert.Equal(0, view.CurrentRewardIndex);
        Assert.False(view.startButton.Interactable);
        Assert.True(view.rotatingTipGo!.ActiveSelf);
        // The five diamonds are already there while the wheel still turns, so the turn is only a
        // show of a result already granted.
        Assert.Equal(5L, f.H.System.GetDiamond());
        // The last value is the key of the row won: "1" here, and "3" for the third row in the
        // video spin below.
        Assert.Equal(new LuckyWheelTrackEvent(2, "1", "1"), tracked.Last());

        Turn(view);
        Assert.False(view.IsRotating);
        Assert.Equal(2, view.ButtonState);
        Assert.True(view.RVIconGo.ActiveSelf);
        Assert.False(view.FreeTextGo.ActiveSelf);
        Assert.True(view.startButton.Interactable);
        Assert.Equal("4/5", view.countText.Value);
        // the first spin of a full wheel starts the 300-second countdown, shown once the count is below five
        Assert.True(view.progressGo.ActiveSelf);
        Assert.Equal(GameUtils.GetFormatTime(300), view.progressText!.Value);
        var shown = Assert.Single(f.Screen.Rewards);
        Assert.Equal(2, shown.RewardType);
        Assert.Equal(("wheel_diamond", "5", 1f), Assert.Single(shown.rewardDescList));
        // the video offer is tracked once per opening
        view.SetButtonState();
        Assert.Single(f.Of<AdsPopupTrackEvent>(), e => e.Action == 2 && e.Source == LuckyWheelView.VideoPlacement);
    }

    /// <summary>
    /// Index 2 sits at 180 degrees, and 0.4 of a 90-degree slot is 36. The low end is 180 - 36 +
    /// 7200 = 7344 and the high end 180 + 36 + 7200 = 7416.
    /// </summary>
    [Theory]
    // the landing spread's end -> the wheel's final angle, slot 3 of 4 (90 degrees apart) plus 20 turns
    [InlineData(false, 2 * 90 - 36 + 7200)]
    [InlineData(true, 2 * 90 + 36 + 7200)]
    public void A_video_spin_ends_within_0_4_of_its_slot_plus_7200_degrees_and_ticks_every_30(bool high, float end)
    {
        // The free spin is marked as used before opening, so the spin comes from the video path
        // and draws by weight.
        f.User.GetUserData().FirstLuckyWheel = false;
        // The running totals of the weights are 0, 1, 2 and 4. The third is the first one above 1,
        // which gives index 2.
        f.User.Random = new ScriptedRandom(1);
        var view = Open(new EdgeRandom(high));
        Assert.Equal(4, view.rewardPos!.Count);
        // a video that ends with the panel open spins once: r = 1 over weights 0, 1, 1, 2 is the third row
        f.C.SendEvent(new RewardedVideoCloseEvent("10", true, AdsFailReason.None));
        Assert.Equal(2, view.CurrentRewardIndex);
        Assert.Equal(new LuckyWheelTrackEvent(2, "2", "3"), tracked.Last());
        Turn(view);
        // The angle is compared with its 20 full turns left in, so it must not be reduced to the
        // range 0 to 360.
        Assert.Equal(end, view.wheel!.LocalEulerAngles.Z, 2);
        // the drawn slot stops under the centre, within 0.4 of a slot (36 degrees) to either side
        var offset = view.rewardPos.RewardList[2].GameObject.Transform.Position - view.wheel.Position;
        Assert.True(offset.Y < 0, "the drawn slot is above the centre: " + offset);
        // The angle is measured from straight down, and the absolute values make a stop on either
        // side read as 36 degrees. One degree of slack is left each way.
        Assert.InRange(MathF.Atan2(MathF.Abs(offset.X), MathF.Abs(offset.Y)) * 180 / MathF.PI, 35f, 37f);
        var ticks = sounds.Count(s => s == LuckyWheelView.TickSound);
        // For 7344 degrees, 7344 / 30 is 244.8, so 243 or 244 ticks pass; for 7416 the range is
        // 246 to 247. One tick fewer than the whole steps is accepted.
        Assert.InRange(ticks, (int)(end / 30) - 1, (int)(end / 30));
        Assert.Equal(("wheel_boost", "1min", 0.8f), Assert.Single(f.Screen.Rewards).rewardDescList[0]);
    }

    [Fact]
    public void A_video_that_ends_with_the_wheel_closed_spins_nothing_and_a_spin_needs_a_spin_left()
    {
        f.User.GetUserData().FirstLuckyWheel = false;
        f.C.SendEvent(new RewardedVideoCloseEvent("10", true, AdsFailReason.None));
        // The count stays at its full five, so a video that ends without an open panel uses up no
        // spin.
        Assert.Equal(5, f.User.GetLuckyWheelCount());

        f.User.GetUserData().LuckyWheelCount = 0;
        var view = Open();
        Assert.False(view.startButton!.Interactable);
        // Calling the video callback directly goes past the disabled button, which shows that the
        // spin itself also checks the count.
        view.LuckyWheelRvCallBack(2);
        Assert.False(view.IsRotating);
        Assert.Equal("0/5", view.countText!.Value);
    }

    [Fact]
    public void The_close_button_waits_for_the_turn_and_the_lights_blink_twice_as_fast_while_turning()
    {
        var view = Open();
        Assert.Contains(LuckyWheelView.MuteSound, sounds);
        Assert.Equal(1, view.CurrentLightIndex);
        // At rest the lights switch once a second. 1.01 seconds crosses that limit once, and the
        // 0.6 seconds after it do not reach the next.
        view.Tick(1.01f);
        Assert.Equal(2, view.CurrentLightIndex);
        view.Tick(0.6f);
        Assert.Equal(2, view.CurrentLightIndex);
        view.startButton!.OnClick.Invoke();
        // the spin resets the light timer: the next frame switches, then every half second
        view.Tick(0.01f);
        Assert.Equal(1, view.CurrentLightIndex);
        view.Tick(0.51f);
        Assert.Equal(2, view.CurrentLightIndex);
        // A press during the turn leaves the panel open. The same press after the turn closes it
        // and plays the unmute sound.
        view.closeButton!.OnClick.Invoke();
        Assert.NotNull(ui.GetOpenedPanel<LuckyWheelView>());
        Turn(view);
        view.closeButton.OnClick.Invoke();
        Assert.Null(ui.GetOpenedPanel<LuckyWheelView>());
        Assert.Contains(LuckyWheelView.UnMuteSound, sounds);
    }

    /// <summary>
    /// The same 1500 is shortened for type 1 and written in full for type 2. Type 3 turns seconds
    /// into whole minutes, rounding 90 down to 1, and an unknown type gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("1", "1000:1000:1500", "1.50k")]
    [InlineData("2", "1000:1000:1500", "1500")]
    [InlineData("3", "1006:1000:90", "1min")]
    [InlineData("3", "1006:1000:600", "10min")]
    [InlineData("9", "1000:1000:5", "")]
    public void A_slots_amount_follows_its_item_type(string itemType, string reward, string text) =>
        Assert.Equal(text, LuckyWheelView.AmountText(itemType, GameUtils.FullCommonItemData(reward), ShopIncome.Of(f.C)));

    [Fact]
    public void The_slots_sit_on_the_circle_clockwise_from_straight_down()
    {
        var view = Open();
        var pos = view.rewardPos!;
        // Four rows share 360 degrees, so slots are 90 apart. From (0, -330) at the bottom, the
        // next slot clockwise is on the left, at (-330, 0).
        Assert.Equal(90f, pos.GetAngle());
        Assert.Equal(new System.Numerics.Vector3(0, -330, 0), pos.SlotPosition(0));
        var p1 = pos.SlotPosition(1);
        Assert.Equal(-330f, p1.X, 3);
        Assert.Equal(0f, p1.Y, 3);
        // The fifth entry has no row behind it, so it stays hidden.
        Assert.Equal([true, true, true, true, false], pos.RewardList.Take(5).Select(i => i.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_wheel_draws()
    {
        var view = Open();
        view.startButton!.OnClick.Invoke();
        Turn(view, 2f);
        f.H.State.Host.RunFrames(2);
        var shot = f.H.State.Host.Renderer.CaptureScreen()!;
        var path = Path.Combine(Path.GetTempPath(), "garrow-ui", "lucky-wheel.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Garrow.Engine.Rendering.Png.Save(shot, path);
        Assert.True(File.Exists(path));
    }
}
