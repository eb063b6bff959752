/*
 * Drives the NPC dialog view in a started shop with rows made by the test instead of the game's
 * table. Open starts the shop, opens the panel, swaps its row lookup and records the completion
 * command; the test then calls ShowDialog and moves the view with Tick, host frames and OnClick. A
 * line without an auto time refuses taps for half a second, and a tap during typing only completes
 * the text, so tests that walk a chain wait out the guard and the typing before they tap.
 */
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Progress;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The NPC dialog view: its tap guard, typing, auto lines, chains, names and arguments.</summary>
[CasesSideBySide]
public class SystemDialogTests
{
    /// <summary>
    /// An empty next key ends the chain, and an auto time of 0 gives the line its tap guard. The
    /// high text speed keeps typing short; a test that needs a slow line lowers it.
    /// </summary>
    private static NpcSystemDialogTemplate Row(string key, string next = "", float auto = 0, string nameId = "24014", string content = "349") =>
        new() { key = key, contentId = content, iconName = "head_2", nameId = nameId, haveNextDialog = next, autoCLoseTime = auto, textSpeed = 2000, isMask = 1 };

    /// <summary>
    /// The caller owns the returned shop and must dispose it before the folder, hence the inner
    /// using in the tests.
    /// </summary>
    private static (ShopRun Shop, SystemDialogView View, List<string> Events) Open(TempFolder data, params NpcSystemDialogTemplate[] rows)
    {
        var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        var view = ui.OpenPanel<SystemDialogView>()!;
        var map = rows.ToDictionary(r => r.key);
        // An unknown key gives null instead of throwing, which is how a missing row reaches the
        // view.
        view.Rows = id => map.GetValueOrDefault(id);
        var events = new List<string>();
        shop.Container.GetSystem<DelegateManager>().AddListener(DelegateCommand.DialogComplete, _ => events.Add("complete"));
        return (shop, view, events);
    }

    // a letter a frame at most: frames until the line is out
    private static void TypeOut(ShopRun shop, SystemDialogView view)
    {
        // The limit of 400 frames keeps a line that never finishes from hanging the run; the
        // test's later assertions would then fail.
        for (var i = 0; i < 400 && view.IsTyping; i++)
            shop.Host.Step();
    }

    [Fact]
    public void AChainOfThreeLinesTakesTapsAfterItsGuardAndEndsOnceWithItsCallbackAndCommand()
    {
        using var data = new TempFolder();
        var (shop, view, events) = Open(data, Row("1", "2"), Row("2", "3"), Row("3"));
        using (shop)
        {
            view.ShowDialog("1", () => events.Add("callback"), null);
            view.OnClick(null); // inside the guard: ignored
            Assert.Equal("1", view.CurrentRow?.key);
            foreach (var key in new[] { "1", "2", "3" })
            {
                Assert.Equal(key, view.CurrentRow?.key);
                // 0.49 seconds is still inside the half-second guard, and 0.02 more makes 0.51 and
                // opens it. The guard starts anew for each line, so the loop repeats both ticks.
                view.Tick(0.49f);
                Assert.False(view.CanClick);
                view.Tick(0.02f);
                TypeOut(shop, view);
                view.OnClick(null);
            }
            Assert.Null(view.CurrentRow);
            // Both write to one list, so this also checks the order: the callback runs before the
            // command is sent, and each just once.
            Assert.Equal(["callback", "complete"], events);
        }
    }

    [Fact]
    public void ATapWhileTypingCompletesTheTextAndTheNextTapMovesOn()
    {
        using var data = new TempFolder();
        var slow = Row("1", "2");
        // Slow enough that the line is still being typed when the guard opens.
        slow.textSpeed = 1;
        var (shop, view, _) = Open(data, slow, Row("2"));
        using (shop)
        {
            view.ShowDialog("1", null, null);
            view.Tick(0.5f);
            Assert.True(view.IsTyping);
            view.OnClick(null);
            Assert.Equal("1", view.CurrentRow?.key);
            Assert.False(view.IsTyping);
            // No time passes between the two taps, so completing the text does not start the guard
            // again.
            view.OnClick(null);
            Assert.Equal("2", view.CurrentRow?.key);
        }
    }

    /// <summary>
    /// The limit is inclusive: at 1.9 of 2 seconds the first line stays, at exactly 2.0 the next
    /// one shows.
    /// </summary>
    [Theory]
    [InlineData(1.9f, "1")]
    [InlineData(2.0f, "2")]
    public void AnAutoLineMovesOnAfterItsTimeAndTakesTapsAtOnce(float seconds, string shown)
    {
        using var data = new TempFolder();
        var (shop, view, _) = Open(data, Row("1", "2", auto: 2), Row("2"));
        using (shop)
        {
            view.ShowDialog("1", null, null);
            Assert.True(view.CanClick);
            view.Tick(seconds);
            Assert.Equal(shown, view.CurrentRow?.key);
        }
    }

    [Fact]
    public void AMissingRowEndsTheChainWithItsCallbackAndCommand()
    {
        using var data = new TempFolder();
        // No row has the key "404", so the lookup gives null after the first line and the view
        // must finish as it does after a normal last line.
        var (shop, view, events) = Open(data, Row("1", "404"));
        using (shop)
        {
            view.ShowDialog("1", () => events.Add("callback"), null);
            view.Tick(0.5f);
            TypeOut(shop, view);
            view.OnClick(null);
            Assert.Null(view.CurrentRow);
            Assert.Equal(["callback", "complete"], events);
        }
    }

    [Theory]
    [InlineData(3, "a-b-c")]
    [InlineData(4, "{0}-{1}-{2}")]
    [InlineData(0, "{0}-{1}-{2}")]
    public void OneToThreeArgumentsFillThePlaceholdersAndMoreLeaveTheLineAsWritten(int count, string shown)
    {
        using var data = new TempFolder();
        var (shop, view, _) = Open(data, Row("1", content: "line", nameId: "speaker"));
        using (shop)
        {
            // Set before ShowDialog so that the line is built from these texts: the content id
            // gets the pattern, and any other id, here the speaker's, gets "Maud".
            view.Texts = id => id == "line" ? "{0}-{1}-{2}" : "Maud";
            // A count of 0 makes an empty array, not null, and must also leave the placeholders
            // standing.
            var args = new object[] { "a", "b", "c", "d" }.Take(count).ToArray();
            view.ShowDialog("1", null, args);
            TypeOut(shop, view);
            Assert.Equal(shown, view.contentTxt!.Value);
            Assert.Equal("Maud", view.leftNameTxt!.Value);
        }
    }

    [Fact]
    public void NameOneIsThePlayersNameOnTheRightWhenTheLineSaysSo()
    {
        using var data = new TempFolder();
        var row = Row("1", nameId: "1");
        // Moves the name to the right-hand node; the left one must then be hidden, as the last
        // assertion checks.
        row.iconRight = 1;
        var (shop, view, _) = Open(data, row);
        using (shop)
        {
            shop.Container.GetModel<IdleGarrow.State.UserDataModel>()!.GetUserData().PlayerName = "Ada";
            view.ShowDialog("1", null, null);
            Assert.Equal("Ada", view.rightNameTxt!.Value);
            Assert.True(view.rightNameNode!.ActiveSelf);
            Assert.False(view.leftNameNode!.ActiveSelf);
        }
    }
}
