/*
 * Checks what the game's tracking calls and feature records turn into once queued: the action's
 * name and its values by position. The constructor starts the runtime and registers the track
 * system, which listens for the records sent through the container. Last then saves the normal
 * queue to disk and reads the newest event back, so the values compared have been through the file
 * format. The frame-rate tests feed the sampler frame times directly, and its report is read the
 * same way.
 */
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Analytics;

/// <summary>The tracked actions' positional values, the records that feed them, and the frame-rate sampler.</summary>
public sealed class AnalyticsTrackTests : IDisposable
{
    private readonly AnalyticsFixture f = new();

    public AnalyticsTrackTests()
    {
        // The static helpers are handed no runtime, yet their events land in this fixture's model,
        // so it must be started before any of them is called.
        f.Start();
        f.Container.RegisterSystem(new AnalyticsTrackSystem());
    }

    public void Dispose() => f.Dispose();

    /// <summary>The parameters of the last normal event queued.</summary>
    private (string Action, string[] Values) Last()
    {
        f.Model.SaveNormalPriorityMessageToDisk();
        // File names are numbers and are sorted as such, because as text "10" would come before
        // "9". A second call with nothing new queued reads the same file again, which lets a test
        // take the action and the values in separate calls.
        var file = Directory.GetFiles(f.NormalFolder).OrderBy(p => int.Parse(Path.GetFileName(p))).Last();
        var m = new QuorvaneMessage();
        m.FromBytes(File.ReadAllBytes(file));
        var e = m.Events[^1];
        return (e.ActionName, Enumerable.Range(0, e.Parameters.Count).Select(e.Parameters.ValueAt).ToArray());
    }

    /// <summary>
    /// Values are not always passed straight through. A guest's 0 is sent as 1, opening the talents
    /// sends only the first value, and an advert's third value goes out for 4 but not for 3. Loot
    /// gains a "0" in second place and moves the actor's property to the end, and an opened tarot
    /// sends its awards empty.
    /// </summary>
    public static TheoryData<string, Action, string, string[]> Operations => new()
    {
        { "guest login is 1", () => QuorvaneTrackHelper.TrackAccountLogin(1, 0, 10, 5, 2), "accountLogin", ["1", "1", "10", "5", "2"] },
        { "guest link is 1", () => QuorvaneTrackHelper.TrackLinked(2, "0", "", ""), "linked", ["2", "1", "", ""] },
        { "talents opened", () => QuorvaneTrackHelper.TrackTalentUpgrade(1, "t", "1", "s"), "talentUpgrade", ["1"] },
        { "arena entered", () => QuorvaneTrackHelper.TrackArenaInterface(1), "arenaInterface", ["1"] },
        { "video reward", () => QuorvaneTrackHelper.TrackAdsPopupQw(4, 14, 2), "adsPopup", ["4", "14", "2"] },
        { "video asked", () => QuorvaneTrackHelper.TrackAdsPopupQw(3, 14, 2), "adsPopup", ["3", "14"] },
        { "actor property last", () => QuorvaneTrackHelper.TrackLoot(3, 1, "new", "np", "actor", "old", "op"), "fight", ["3", "0", "1", "new", "np", "old", "op", "actor"] },
        { "offline coins by name", () => QuorvaneTrackHelper.TrackGetResource(1, 1, "50", "60", EResourceFromType.OfflineReward, ""), "getResource", ["1", "1", "50", "60", "OfflineReward", ""] },
        { "tarot opened", () => QuorvaneTrackHelper.TrackTarot(1, 3, "0", "awards"), "luckyCard", ["1", "3", "0", ""] },
        { "sign-in day", () => QuorvaneTrackHelper.TrackSignIn(2, "3"), "loginReward", ["2", "3"] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void AnOperationSendsItsValuesInTheirPositions(string name, Action track, string action, string[] values)
    {
        track();
        var (a, v) = Last();
        Assert.Equal(action, a);
        // The whole sequence is compared, so a missing or extra trailing value fails too; the
        // message shows what was sent.
        Assert.True(values.SequenceEqual(v), name + ": " + string.Join("|", v));
    }

    [Fact]
    public void ACancelledPurchaseNamesItsReasonAndNoneSendsEmpty()
    {
        Assert.Equal("UserCancel", QuorvaneTrackHelper.IapFailureName(1));
        Assert.Equal("", QuorvaneTrackHelper.IapFailureName(0));
        // Last reads only the normal folder, so this event is looked for by the count of high
        // priority files.
        QuorvaneTrackHelper.TrackIap(4, EIAPFrom.ShopRes, "sku", 1);
        f.Model.SaveHighPriorityMessageToDisk(); // "iap" is high priority
        Assert.Equal(1, f.Model.GetHighPriorityFilesCount());
    }

    [Fact]
    public void TheFeaturesRecordsBecomeTheirActions()
    {
        f.Container.SendEvent(new IdleGarrow.Shop.FurnitureTrackEvent(3, "1001", 5));
        Assert.Equal(("furniture", "1001"), (Last().Action, Last().Values[1]));
        f.Container.SendEvent(new ResourceTrackEvent("useResource", 1, 1, "20", "80", (int)EResourceToType.UpgradeFurniture, ""));
        // The record carries the enum as a number, and the event sends its name.
        Assert.Equal(("useResource", "UpgradeFurniture"), (Last().Action, Last().Values[4]));
        // The record has two values after the action's name; the event adds a third, "0".
        f.Container.SendEvent(new IdleGarrow.Main.MainTrackEvent("node", 3, "ev7"));
        Assert.Equal(["3", "ev7", "0"], Last().Values);
    }

    /// <summary>
    /// Missing data is sent as empty text and not left out, so later values keep their positions:
    /// the fused pets' ids stay eighth although six empty values come before them.
    /// </summary>
    public static TheoryData<string, object, string, string[]> GearRecords => new()
    {
        { "a pet panel opened without a pet", new IdleGarrow.Battle.PetTrackEvent(1, null), "battlePets", ["1", "", "", "", "", "", "", ""] },
        { "two pets fused", new IdleGarrow.Battle.PetTrackEvent(6, null, ExpendPetIds: "1,3"), "battlePets", ["6", "", "", "", "", "", "", "1,3"] },
        { "a vehicle bought, no vehicle system", new IdleGarrow.Battle.VehicleTrackEvent(2, "3"), "battleVehicles", ["2", "3", "", ""] },
        { "a supply chest draw", new IdleGarrow.Battle.SupplyTrackEvent(6, TreasureLevel: "2", ChestType: "1"), "battleSupplies", ["6", "", "", "2", "1", ""] },
    };

    [Theory]
    [MemberData(nameof(GearRecords))]
    public void TheGearPanelsRecordsBecomeTheirActions(string name, object record, string action, string[] values)
    {
        // The theory hands over a plain object, while handlers are registered by event type. Each
        // case sends the record as its own type; a new kind of record needs a case here.
        switch (record)
        {
            case IdleGarrow.Battle.PetTrackEvent p: f.Container.SendEvent(p); break;
            case IdleGarrow.Battle.VehicleTrackEvent v: f.Container.SendEvent(v); break;
            case IdleGarrow.Battle.SupplyTrackEvent s: f.Container.SendEvent(s); break;
        }
        var (a, v2) = Last();
        Assert.Equal(action, a);
        Assert.True(values.SequenceEqual(v2), name + ": " + string.Join("|", v2));
    }

    [Fact]
    public void APetsEntryTextLeavesOutItsFirstEntryAndEmptyOnes()
    {
        // The first entry is skipped whatever it holds and the third because its value is 0. The
        // second gives "Stun,2%" and the fourth "Critical,50%".
        var pet = new IdleGarrow.Battle.BattlePetUnitItem
        {
            unitData = new PetUnitDataT
            {
                Id = "1",
                EntryDataList =
                [
                    new() { EntryType = 11, EntryValue = 0.05f },
                    new() { EntryType = 4, EntryValue = 0.02f },
                    new() { EntryType = 5, EntryValue = 0 },
                    new() { EntryType = 10, EntryValue = 0.5f },
                ],
            },
        };
        Assert.Equal("Stun,2%,Critical,50%", AnalyticsTrackSystem.PetEntryText(pet));
    }

    /// <summary>
    /// 59.5 goes up to 60 and 58.5 down to 58, the even neighbour each time; rounding halves up
    /// would make the latter 59.
    /// </summary>
    [Theory]
    [InlineData(60f, 60)]
    [InlineData(59.5f, 60)]
    [InlineData(58.5f, 58)]
    public void AFrameRateSampleRoundsHalvesToEven(float rate, int sample) => Assert.Equal(sample, FpsCounterSystem.Sample(rate));

    [Fact]
    public void AFrameLongerThanTheEnginesLongestStepCountsAsThatStep()
    {
        var counter = new FpsCounterSystem();
        f.Container.RegisterSystem(counter);
        counter.OnUpdate(2f);
        // A step of a quarter of a second gives 4. The 2 s frame taken as it is would be 0.5,
        // which rounds to 0.
        Assert.Equal(4, counter.currentFPS);
    }

    [Fact]
    public void EveryThirtySecondsTheSamplerReportsTheWindowAndStartsAnother()
    {
        var counter = new FpsCounterSystem();
        f.Container.RegisterSystem(counter);
        // 1799 frames of 1/60 s make about 29.98 s, just short of the report; the slower frame
        // brings the total to about 30.02 s.
        for (var i = 0; i < 1799; i++)
            counter.OnUpdate(1 / 60f);
        counter.OnUpdate(1 / 30f); // past 30 s: the report
        var (action, values) = Last();
        Assert.Equal("FPS", action);
        // The average is just under 60 and is cut to 59, not rounded. After it come the highest
        // sample and the lowest, the 30 of the last frame.
        Assert.Equal(["59", "60", "30"], values);
        Assert.Equal((0, 60), (counter.maxFPS, counter.minFps)); // the next window starts at 0 and the target
    }
}
