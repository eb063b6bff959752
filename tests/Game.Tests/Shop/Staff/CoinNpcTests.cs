/*
 * Checks the coin npc's life as driven by the reward video events. Floor sets the two points and
 * starts the listening, Show and Hide send the events through the architecture, and the character
 * system brings the npc in, sends it out or turns it round. Frames pass only in Run, so whatever
 * is asserted straight after an event is the work of its handler alone.
 */
using System.Numerics;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Shop;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

public sealed class CoinNpcTests
{
    /// <summary>
    /// The gate and the spot are 4 units apart, a walk the tests expect to be over within 3
    /// seconds. The caller owns the harness and disposes it.
    /// </summary>
    private static StaffHarness Floor()
    {
        var h = new StaffHarness(queues: 1);
        h.Env.CoinNpcGeneratePoint = new GameObject("Gate").Transform;
        h.Env.CoinNpcGeneratePoint.Position = new Vector3(-3, -4, 0);
        h.Env.CoinNpcTargetPoint = new GameObject("Spot").Transform;
        h.Env.CoinNpcTargetPoint.Position = new Vector3(-3, 0, 0);
        h.Characters.ListenRewardVideos();
        return h;
    }

    private static void Show(StaffHarness h) => h.Parts.Architecture.SendEvent(new ShowRewardVideoEvent(RewardVideoType.GetCoinRv));

    private static void Hide(StaffHarness h) => h.Parts.Architecture.SendEvent(new HideRewardVideoEvent(RewardVideoType.GetCoinRv, false));

    [Fact]
    public void The_npc_walks_in_stands_with_its_effect_and_tip_and_walks_out_when_the_offer_goes()
    {
        using var h = Floor();
        Show(h);
        var npc = h.Characters.GetCoinNpc()!;
        Assert.False(npc.idleEffect!.ActiveSelf);
        h.Run(3);
        Assert.Equal(CharacterState.CoinNpcIdle, npc.GetCurrentCharacterState());
        Assert.True(npc.IsTipShown);
        Assert.True(npc.idleEffect.ActiveSelf);

        Hide(h);
        // No frame has run since the hide, so effect and tip must go off with the event, not on
        // arrival at the gate.
        Assert.False(npc.idleEffect.ActiveSelf);
        Assert.False(npc.IsTipShown);
        h.Run(3);
        Assert.Null(h.Characters.GetCoinNpc());
    }

    [Fact]
    public void Hidden_while_walking_in_it_turns_back_without_a_tip()
    {
        using var h = Floor();
        Show(h);
        var npc = h.Characters.GetCoinNpc()!;
        h.Run(0.5);
        Hide(h);
        // Gives it up to 4 seconds to leave and checks the tip before every 0.1 s step, so a tip
        // shown for a moment on the way is likely to be caught.
        for (var i = 0; i < 40 && h.Characters.GetCoinNpc() is not null; i++)
        {
            Assert.False(npc.IsTipShown);
            h.Run(0.1);
        }
        Assert.Null(h.Characters.GetCoinNpc());
    }

    [Fact]
    public void Shown_while_leaving_it_returns_and_there_is_never_a_second()
    {
        using var h = Floor();
        Show(h);
        var npc = h.Characters.GetCoinNpc()!;
        h.Run(3);
        Hide(h);
        h.Run(0.5);

        // The first show turns the leaving npc back; the second finds it present and must not make
        // another.
        Show(h);
        Show(h);
        Assert.Same(npc, h.Characters.GetCoinNpc());
        Assert.False(npc.isLeave);
        h.Run(3);
        Assert.Same(npc, h.Characters.GetCoinNpc());
        Assert.Equal(CharacterState.CoinNpcIdle, npc.GetCurrentCharacterState());
        Assert.True(npc.IsTipShown);
    }

    [Fact]
    public void Other_offers_and_a_hide_without_npc_do_nothing()
    {
        using var h = Floor();
        Hide(h);
        h.Parts.Architecture.SendEvent(new ShowRewardVideoEvent(RewardVideoType.GetDiamond));
        Assert.Null(h.Characters.GetCoinNpc());
    }
}
