/*
 * Opens the leader collection and the first leader choice in a MainHarness and checks what they
 * show and what they write to the save. The collection tests first put owned leaders, the current
 * leader and tickets in place with Own and SetTickets, then open the view and act through Choose,
 * Buy and SelectCurrent. The results are read back from the view, the CharacterSystem, the user
 * data's RoleId and the recorded events. The first-choice tests set only RoleId before opening,
 * because the starting cell follows from it.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Main;
using IdleGarrow.App;
using IdleGarrow.Settings;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Settings;

/// <summary>
/// The leader collection and the first leader choice over the shipped leader tables: leader "5" is for sale at 3
/// change tickets, leader "2" is not for sale.
/// </summary>
public sealed class ActorViewTests : IDisposable
{
    private const string ForSale = "5";
    /// <summary>
    /// Has to equal the price in the shipped tables. The price cases are built around it: one
    /// ticket short, exact, and one over.
    /// </summary>
    private const int Price = 3;

    private readonly MainHarness h = new();
    private readonly CharacterSystem characters = new();

    /// <summary>
    /// The system is registered before a view opens, so the tests read tickets and ownership from
    /// the same instance that the container hands out.
    /// </summary>
    public ActorViewTests() => h.C.RegisterSystem(characters);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Refills the model's own list in place and sets the current leader separately, so the two can
    /// disagree: with no owned ids the list is empty while RoleId still names a leader. Call it
    /// before opening the view, whose lists are checked straight after opening.
    /// </summary>
    private void Own(string role, params string[] owned)
    {
        var list = h.C.GetModel<ActorModel>()!.GetActorList();
        list.Clear();
        list.AddRange(owned);
        h.Wallet.User.GetUserData().RoleId = role;
    }

    /// <summary>
    /// The system only takes a change, so the wanted count is turned into a difference: with 3
    /// tickets held and 2 wanted, it passes -1.
    /// </summary>
    private void SetTickets(int count) => characters.ChangeActorChangeTicketCount(count - characters.GetActorChangeTicketCount());

    /// <summary>
    /// Leader "2" is missing from the sale column even where it is not owned, because it is not for
    /// sale. Owning "5" empties that column.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Lists => new()
    {
        // current leader, owned in save order → owned list shown, sale list
        { "1", ["1"], ["1"], [ForSale] },
        { "2", ["1", "2"], ["2", "1"], [ForSale] },
        { ForSale, ["1", ForSale, "2"], [ForSale, "1", "2"], [] },
        // a new player's save lists no leader: the current one is still owned
        { "1", [], ["1"], [ForSale] },
        // a leader of the owned list twice is shown once
        { "1", ["1", "1", "2"], ["1", "2"], [ForSale] },
    };

    /// <summary>
    /// The shown order is the current leader, then the rest in save order: with "2" current, an
    /// owned list of "1", "2" is shown as "2", "1".
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void TheCurrentLeaderComesFirstAndOwnedOrNotForSaleLeadersAreNotOffered(string role, string[] owned, string[] shown, string[] sale)
    {
        Own(role, owned);
        var view = h.Open<ChangeActorView>();
        Assert.Equal(shown, view.ownActorList);
        Assert.Equal(sale, view.saleActorList);
        Assert.Equal(role, view.CurrentSelectId);
    }

    /// <summary>
    /// Red is 1 in every case, so the green channel is what tells a price out of reach (0) from one
    /// that is covered (1).
    /// </summary>
    [Theory]
    [InlineData(Price - 1, false, 1f, 0f)]
    [InlineData(Price, true, 1f, 1f)]
    [InlineData(Price + 1, true, 1f, 1f)]
    public void ThePriceIsRedUntilTheTicketsCoverItAndABuyTakesExactlyThePrice(int tickets, bool bought, float red, float green)
    {
        Own("1", "1");
        SetTickets(tickets);
        var view = h.Open<ChangeActorView>();
        // Choosing a leader that is not owned shows the buy button in place of the select button,
        // whether or not the tickets suffice.
        view.Choose(ForSale);
        Assert.Equal(ForSale, view.CurrentSelectId);
        Assert.True(view.buyBtn!.GameObject.ActiveSelf);
        Assert.False(view.selectBtn!.GameObject.ActiveSelf);
        Assert.Equal(bought, view.canBuy);
        Assert.Equal(red, view.priceTxt!.Color.R);
        Assert.Equal(green, view.priceTxt.Color.G);

        // Recording starts after the choice, so the count below covers the purchase alone.
        var changes = h.Record<ChangeActorFinishEvent>();
        Assert.Equal(bought, view.Buy());
        // With a price of 3, 4 tickets leave 1 and 3 leave 0, while 2 stay 2 because the buy is
        // refused. A refusal must also leave the ownership, the leader and the event count as they
        // were.
        Assert.Equal(bought ? tickets - Price : tickets, characters.GetActorChangeTicketCount());
        Assert.Equal(bought, characters.CheckHaveActor(ForSale));
        Assert.Equal(bought ? ForSale : "1", h.Wallet.User.GetUserData().RoleId);
        Assert.Equal(bought ? 1 : 0, changes.Count);
        if (bought)
        {
            // the bought leader is current, first in the owned list and no longer offered
            Assert.Equal([ForSale, "1"], view.ownActorList);
            Assert.Empty(view.saleActorList);
            Assert.Equal(ForSale, view.CurrentSelectId);
        }
    }

    /// <summary>
    /// canBuy is true from the moment of choosing, so a Buy that relied on that answer would go
    /// through with too few tickets. The refusal must take no tickets and grant no leader, and
    /// canBuy must have turned false by the end.
    /// </summary>
    [Fact]
    public void ABuyCountsTheTicketsAgainAtTheTap()
    {
        Own("1", "1");
        SetTickets(Price);
        var view = h.Open<ChangeActorView>();
        view.Choose(ForSale);
        Assert.True(view.canBuy);
        // the tickets were spent elsewhere while the view stayed open
        SetTickets(Price - 1);
        Assert.False(view.Buy());
        Assert.Equal(Price - 1, characters.GetActorChangeTicketCount());
        Assert.False(characters.CheckHaveActor(ForSale));
        Assert.False(view.canBuy);
    }

    [Fact]
    public void SelectingTheCurrentLeaderIsDisabledAndAnotherOwnedOneBecomesTheLeader()
    {
        Own("1", "1", "2");
        var view = h.Open<ChangeActorView>();
        var selections = h.Record<ChangeActorSelectEvent>();
        Assert.True(view.selectBtn!.GameObject.ActiveSelf);
        Assert.False(view.buyBtn!.GameObject.ActiveSelf);
        Assert.False(view.selectBtn.Interactable);
        // The view opens with the current leader selected, so there is nothing to change and the
        // call returns false.
        Assert.False(view.SelectCurrent());

        // Choosing the leader that is already selected raises no event. The next choice moves the
        // selection and raises exactly one.
        view.Choose("1");
        Assert.Empty(selections);
        view.Choose("2");
        Assert.Single(selections);
        // The button is enabled only while the selected leader differs from the current one.
        // SelectCurrent makes them equal again, which is why it is disabled two checks later.
        Assert.True(view.selectBtn.Interactable);
        Assert.True(view.SelectCurrent());
        Assert.Equal("2", h.Wallet.User.GetUserData().RoleId);
        Assert.False(view.selectBtn.Interactable);

        // the next opening starts on the new leader
        h.Ui.ClosePanel<ChangeActorView>();
        view = h.Open<ChangeActorView>();
        Assert.Equal("2", view.CurrentSelectId);
        Assert.Equal(["2", "1"], view.ownActorList);
    }

    [Theory]
    [InlineData("ChangeActorView")]
    [InlineData("SelectLeaderView")]
    public void TheViewsOpenByName(string name)
    {
        Assert.True(ViewOpeners.Of(h.C).Open(name));
        // Runs two frames past the opening, since the result of Open says nothing about the frames
        // that follow it.
        h.Host.RunFrames(2);
    }

    /// <summary>
    /// Leader "3" and an empty id have no cell, so the selection falls back to the cell of leader
    /// "1".
    /// </summary>
    [Theory]
    // current leader → selected cell (a leader without a cell selects the first)
    [InlineData("1", "1")]
    [InlineData("5", "5")]
    [InlineData("3", "1")]
    [InlineData("", "1")]
    public void TheFirstChoiceStartsOnTheCurrentLeadersCellAndTheChoiceTellsTheGuide(string role, string selected)
    {
        h.Wallet.User.GetUserData().RoleId = role;
        var view = h.Open<SelectLeaderView>();
        var cell = view.GetCurrentSelectItem()!;
        Assert.Equal(selected, cell.leaderId);
        foreach (var other in view.selectLeaderItemList)
        {
            // Exactly one cell may look selected: its selectBg is on with normalBg and maskBg off,
            // and the other cells show the reverse.
            var on = other == cell;
            Assert.Equal(on, other.selectBg!.ActiveSelf);
            Assert.Equal(!on, other.normalBg!.ActiveSelf);
            Assert.Equal(!on, other.maskBg!.ActiveSelf);
        }

        // a tap on the other cell moves the selection; choose makes it the leader and dispatches the guide's signal
        var target = view.selectLeaderItemList.First(c => c != cell);
        target.clickBtn!.OnClick.Invoke();
        Assert.Same(target, view.GetCurrentSelectItem());
        Assert.True(cell.normalBg!.ActiveSelf);
        Assert.False(cell.selectBg!.ActiveSelf);
        var signals = 0;
        // The listener is added after the tap, so the single signal counted below comes from
        // Choose and not from moving the selection.
        h.C.GetSystem<DelegateManager>().AddListener(DelegateCommand.SelectedLeader, _ => signals++);
        Assert.True(view.Choose());
        Assert.Equal(target.leaderId, h.Wallet.User.GetUserData().RoleId);
        Assert.Equal(1, signals);
    }

    /// <summary>
    /// Leader "4" has no cell, and the lookup answers null for it, without the fallback to the
    /// first cell that opening the view applies.
    /// </summary>
    [Fact]
    public void GetSelectLeaderByIdFindsTheFirstCellOrNothing()
    {
        var view = h.Open<SelectLeaderView>();
        Assert.Equal("5", view.GetSelectLeaderById("5")!.leaderId);
        Assert.Null(view.GetSelectLeaderById("4"));
    }
}
