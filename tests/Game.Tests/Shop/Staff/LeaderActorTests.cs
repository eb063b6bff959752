/*
 * Checks how leaders are added, switched and paid for in change tickets, through the
 * CharacterSystem of a StaffHarness. The first test registers an ActorModel and a UserDataModel
 * before its calls and counts the change events. The second makes its first calls before it
 * registers an ActorModel, then adds tickets to it.
 */
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

public sealed class LeaderActorTests
{
    [Fact]
    public void An_added_leader_is_owned_and_saved_and_a_change_sets_the_role_and_tells_the_views_once()
    {
        using var h = new StaffHarness(queues: 1);
        var actors = new ActorModel();
        var user = new UserDataModel();
        h.Parts.Architecture.RegisterModel(actors);
        h.Parts.Architecture.RegisterModel(user);
        var changes = 0;
        h.Parts.Architecture.RegisterEvent<ChangeActorFinishEvent>(_ => changes++);
        // Read before any call, so the check after the first add compares against whatever role
        // the fresh data starts with.
        var roleBefore = user.Data.RoleId;

        h.Characters.AddActor("2", immediatelyChangeActor: false);
        Assert.True(h.Characters.CheckHaveActor("2"));
        Assert.False(h.Characters.CheckHaveActor("3"));
        Assert.Equal(roleBefore, user.Data.RoleId);
        Assert.Equal(0, changes);

        h.Characters.AddActor("3", immediatelyChangeActor: true);
        Assert.Equal(["2", "3"], h.Characters.GetActorList());
        Assert.Equal("3", user.Data.RoleId);
        Assert.Equal(1, changes);
        Assert.Contains("2", actors.Data.OwnActorList!);
    }

    [Fact]
    public void Change_tickets_add_up_and_without_models_nothing_throws()
    {
        using var h = new StaffHarness(queues: 1);
        Assert.Equal(0, h.Characters.GetActorChangeTicketCount());
        Assert.False(h.Characters.CheckHaveActor("2"));
        // Nothing is asserted here: the call passes by returning without an exception while the
        // test has registered no ActorModel.
        h.Characters.ChangeActor("2");
        h.Parts.Architecture.RegisterModel(new ActorModel());
        h.Characters.ChangeActorChangeTicketCount(3);
        h.Characters.ChangeActorChangeTicketCount(-1);
        Assert.Equal(2, h.Characters.GetActorChangeTicketCount());
    }
}
