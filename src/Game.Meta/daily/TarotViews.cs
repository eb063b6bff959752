/*
 * Plays the tarot on screen, from the intro panel through the board to the pay-out or loss panel.
 * The board and both result panels share the container's one TarotGame, which decides a turn as
 * soon as a card is tapped; the board then plays that settled outcome through timed phases in
 * Tick. A good turn leads to the next deal, or after the tenth to the pay-out panel; a loss opens
 * the loss panel, which ends the game or revives the board. Opening the board begins a new game,
 * so the result panels must be opened over a board that stays open.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Daily;

/// <summary>
/// The tarot board: the dealer, four cards, the turn bar, the pot and the reward and exit buttons. The rules live
/// in the container's <see cref="TarotGame"/>; the board plays each turn out in timed phases on its frame clock
/// (no tweens, so a turn's deal and flip allocate nothing per frame).
/// </summary>
public sealed class TarotMainView : UiBaseView
{
    /// <summary>
    /// Seconds on the phase clock, tied together: the fourth card starts at 3 * CardDealStep = 0.6
    /// and lands CardDealMove later, at 0.9, which is DealTime. If the number of cards or either
    /// deal value changes, DealTime must follow or the last card is cut short. A turn ends at 1.5 +
    /// 0.5 + 0.5 = 2.5, a good result at 0.9 * 2 + 0.3 = 2.1 and a loss at 0.9 + 1.5 + 0.5 = 2.9.
    /// </summary>
    public const float DealTime = 0.9f, CardDealStep = 0.2f, CardDealMove = 0.3f, FlipTime = 0.5f, RevealAt = 1.5f,
        AfterReveal = 0.5f, ResultWait = 0.9f, GatherTime = 0.3f, ShakeTime = 1.5f, ScatterTime = 0.5f, TalkSlide = 0.4f, TalkStay = 2f;

    /// <summary>
    /// Width of the turn bar's fill when the tenth turn (index 9) is being played.
    /// </summary>
    public const float BarWidth = 884f;

    public List<TarotCardItem> cards = [];
    public List<TarotReward> potSlots = [];
    public List<Image> turnMarks = [];
    public Image? barFill;
    public RectTransform? turnPointer;
    public CustomButton? rewardButton, exitButton;
    public GameObject? tip, inputMask, burstEffect, warningImage;
    public RectTransform? talkBubble;
    public Text? talkText, dealerStateText;
    public RawImage? dealerImage;
    public Transform? handBone;

    private TarotGame? game;
    private Animator? dealer;
    private bool created, dealtOnce;
    /// <summary>
    /// Change phase together with t = 0 when the next phase is timed, because each timed step
    /// measures t from its own start.
    /// </summary>
    private Phase phase;
    /// <summary>
    /// t is the time spent in the current phase; talkT is the speech bubble's own clock, where a
    /// negative value means no line is being shown.
    /// </summary>
    private float t, talkT = -1;
    /// <summary>
    /// Kept from the tap until the reveal is over, so that AfterTurn can branch on an outcome the
    /// rules settled about 2.5 seconds earlier.
    /// </summary>
    private TarotTurnResult result;
    /// <summary>
    /// How many cards have had their deal sound moment in this deal; it keeps a card's sound from
    /// repeating on later frames.
    /// </summary>
    private int dealSounds;

    /// <summary>
    /// Deal leads to Ready, a tap to Turn, and Turn to Good or Lost. Good goes back to Deal or ends
    /// in Idle; Lost ends in Idle, from which the loss panel's video enters Revive and then Ready.
    /// Idle and Ready stand still and wait for input.
    /// </summary>
    private enum Phase { Idle, Deal, Ready, Turn, Good, Lost, Revive }

    /// <summary>The dealer's state the board asked for last ("anifapai", "anidaiji", "anishengli", "anishibai").</summary>
    public string DealerState { get; private set; } = "";

    public TarotGame? Game => game;

    public bool IsReady => phase == Phase.Ready;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        var a = GetArchitecture();
        // The view can be initialised more than once, so binding happens on the first pass only: a
        // second pass would add each listener again and take the cards' home places from wherever
        // the last game left them.
        if (!created)
        {
            created = true;
            for (var i = 0; i < cards.Count; i++)
                cards[i].Bind(this, i);
            rewardButton?.OnClick.AddListener(OnReward);
            exitButton?.OnClick.AddListener(OnExit);
            LoadDealer(a);
        }
        game = TarotGame.Of(a);
        // Resets the shared rules before anything is drawn from them; StartDeal below reads the
        // turn and the pot.
        game.Begin();
        foreach (var slot in potSlots)
            slot.Clear();
        // Paired with the unmute in OnClose.
        UiAudio.Play("Special_SFX_Mute");
        if (talkBubble is not null)
            talkBubble.AnchoredPosition = new Vector2(-1200, talkBubble.AnchoredPosition.Y);
        StartDeal();
    }

    private void LoadDealer(IArchitecture a)
    {
        // Each link may be missing: without the skeleton system there is no rig and no animator,
        // and the board plays on with only its state text.
        var rig = a.GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.CreateRenderSkeletonInUI(nameof(TarotMainView), 0.8f);
        dealer = rig?.Init2("Rigs/" + DealerRig, new Vector3(0, -0.62f, 0));
        rig?.ShowIn(dealerImage);
        // without the rig renderer the picture stays empty rather than a white square
        if (dealerImage is not null)
            dealerImage.Enabled = dealerImage.Texture is not null;
    }

    /// <summary>The dealer's rig file name under content/rigs.</summary>
    public const string DealerRig = "TarotDealer";

    private void PlayDealer(string state)
    {
        // Recorded before the animator is asked, so the state can be read even when no rig was
        // loaded.
        DealerState = state;
        if (dealerStateText is not null)
            dealerStateText.Value = state;
        if (dealer is not null)
            dealer.Play(state);
    }

    public override void OnClose()
    {
        base.OnClose();
        UiAudio.Play("Special_SFX_UnMute");
        // Stops the phase clock, so a closed board can't finish a turn and open a result panel.
        phase = Phase.Idle;
    }

    // ---- the deal

    private void StartDeal()
    {
        if (game is null)
            return;
        SetTurn();
        PlayDealer("anifapai");
        // The mask goes up for as long as cards move and comes down when the phase returns to
        // Ready.
        inputMask?.SetActive(true);
        SetRewardButton(usable: false);
        tip?.SetActive(true);
        for (var i = 0; i < cards.Count; i++)
            cards[i].ResetFace();
        dealSounds = 0;
        // No card is moved here: the next Tick puts each one in the hand at scale 0 and lets it
        // out in its turn.
        phase = Phase.Deal;
        t = 0;
    }

    private void SetTurn()
    {
        var turn = game?.currentTurn ?? 0;
        // The mark of the turn just finished turns gold; earlier ones keep their gold from
        // previous deals. At turn 3, mark 2 is coloured, the pointer moves over mark 3 and the
        // fill is 3 / 9 of 884, about 295 wide.
        if (turn > 0 && turn - 1 < turnMarks.Count)
            turnMarks[turn - 1].Color = UiLook.Gold;
        // A new game starts with the marks of the last one still coloured, so all are muted again.
        if (turn == 0)
        {
            foreach (var mark in turnMarks)
                mark.Color = UiLook.Muted;
        }
        if (turnPointer is not null && turn < turnMarks.Count && turnMarks[turn].RectTransform is { } at)
            turnPointer.AnchoredPosition = new Vector2(at.AnchoredPosition.X, turnPointer.AnchoredPosition.Y);
        // Dividing by 9 rather than 10 gives an empty bar on the first turn and a full one on the
        // tenth. The tenth win opens the pay-out panel without another deal, so turn stays within
        // 0 to 9 here.
        if (barFill?.RectTransform is { } fill)
            fill.SizeDelta = new Vector2(turn / 9f * BarWidth, fill.SizeDelta.Y);
    }

    private void SetRewardButton(bool usable)
    {
        if (rewardButton is null)
            return;
        // Visibility follows the pot, usability follows the caller: during a deal the button can
        // be seen but not pressed. Without a game the comparison with null is false and the button
        // is hidden.
        rewardButton.GameObject.SetActive(game?.Pot.Count > 0);
        rewardButton.Interactable = usable;
    }

    // ---- the turn

    /// <summary>A card tap: ignored unless the board waits for one and the card is face down.</summary>
    public void OnCardClick(int index)
    {
        if (phase != Phase.Ready || game is null || (uint)index >= cards.Count)
            return;
        // The whole outcome is fixed by this call: the board is decided, the pot grows and the
        // turn number advances on a good card. What follows only shows it.
        result = game.Open(index);
        if (result == TarotTurnResult.Ignored)
            return;
        UiAudio.Play("SFX_Common_Luckycard_Flip");
        SetRewardButton(usable: false);
        tip?.SetActive(false);
        inputMask?.SetActive(true);
        // Done for all cards, since the first tap of a deal decides the others too and Reveal will
        // turn them over later.
        for (var i = 0; i < cards.Count; i++)
            cards[i].ShowContent(game.items[i]);
        cards[index].StartFlip();
        phase = Phase.Turn;
        t = 0;
    }

    private void Reveal()
    {
        UiAudio.Play("SFX_Common_Luckycard_Flip");
        for (var i = 0; i < cards.Count; i++)
        {
            // The tapped card is open in the rules and has already flipped; a card removed by a
            // revive is hidden.
            if (!game!.items[i].IsOpen && !game.items[i].IsRemoved)
                cards[i].StartFlip();
        }
    }

    private void AfterTurn()
    {
        if (result == TarotTurnResult.Good)
        {
            UiAudio.Play("SFX_Common_Luckycard_Win");
            PlayDealer("anishengli");
            // The pot already grew at the tap; its slots are updated only now so that they don't
            // give the result away before the reveal.
            RefreshPot();
            SetRewardButton(usable: false);
            Say(TarotGame.talkIds[game!.Random.Range(0, 3)]);
            phase = Phase.Good;
        }
        else
        {
            UiAudio.Play("SFX_Common_Luckycard_Fail");
            PlayDealer("anishibai");
            Say(TarotGame.talkIds[3 + game!.Random.Range(0, 2)]);
            phase = Phase.Lost;
        }
        t = 0;
    }

    private void RefreshPot()
    {
        var pot = game!.Pot;
        // The pot keeps the order of first win, so an entry stays in its slot for the whole game;
        // slots past the end of the pot are emptied.
        for (var i = 0; i < potSlots.Count; i++)
        {
            if (i < pot.Count)
                potSlots[i].Show(pot[i]);
            else
                potSlots[i].Clear();
        }
    }

    private void Say(string id)
    {
        if (talkText is not null)
            talkText.Value = GameUtils.GetLanguage(id, id);
        // Starts the slide from the left edge again, even when an earlier line is still showing.
        talkT = 0;
    }

    // ---- the buttons

    private void OnReward()
    {
        if (phase != Phase.Ready || game is null || game.Pot.Count == 0)
            return;
        // Nothing is paid here: the pot stays unsettled until the pay-out panel's take or double.
        game.Track(QwETarotAction.ClickReward2Exit, "");
        UISystem.OpenPanel<TarotSuccView>();
    }

    private void OnExit()
    {
        if (game is null || game.IsSettled)
            return;
        // A registered dialog utility takes precedence; otherwise the standard confirm dialog is
        // used.
        var dialog = GetUtility<IDailyDialogs>() ?? new UiDailyDialogs(GetArchitecture());
        dialog.Confirm("362", "473", ConfirmExit);
    }

    /// <summary>The exit confirmed: an empty pot gives the cooldown back, a pot is paid out; then the board closes.</summary>
    public void ConfirmExit()
    {
        // Exit returns false when the pot was settled while the dialog was open; the board is then
        // left for whoever settled it to close.
        if (game is null || !game.Exit())
            return;
        UISystem.ClosePanel<TarotMainView>();
    }

    /// <summary>The loss panel's video: the same turn again without the punishment card.</summary>
    public void Revive()
    {
        if (game is null)
            return;
        // Must run before the loop, which reads the removal it marks. The remaining cards stay
        // decided and none of them is a punishment, so the repeated turn can't be lost.
        game.Revive();
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].GameObject.SetActive(!game.items[i].IsRemoved);
            cards[i].ResetFace();
        }
        RefreshPot();
        phase = Phase.Revive;
        t = 0;
    }

    // ---- the frame

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    /// <summary>Plays the current phase on by <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        // Runs ahead of the phase check so that a line can slide in and out while the board waits
        // for a tap.
        TickTalk(dt);
        if (phase is Phase.Idle or Phase.Ready)
            return;
        t += dt;
        // Flips advance before the phase logic, so a flip started by Reveal gets its first step on
        // the next frame.
        for (var i = 0; i < cards.Count; i++)
            cards[i].TickFlip(dt);
        switch (phase)
        {
            case Phase.Deal:
                for (var k = 0; k < cards.Count; k++)
                {
                    // Negative until the card's turn comes, which the clamp holds at the hand. At
                    // t = 0.5, card 2 has local = 0.1 and is a third of the way out, while card 3
                    // hasn't started.
                    var local = t - k * CardDealStep;
                    cards[k].DealAt(handBone, Math.Clamp(local / CardDealMove, 0f, 1f));
                    if (local >= 0 && dealSounds <= k)
                    {
                        dealSounds = k + 1;
                        // The first deal after the view is made is silent; dealtOnce is set when
                        // it ends.
                        if (dealtOnce)
                            UiAudio.Play("SFX_Common_Luckycard_Deal");
                    }
                }
                if (t >= DealTime)
                {
                    dealtOnce = true;
                    inputMask?.SetActive(false);
                    SetRewardButton(usable: true);
                    game?.Track(QwETarotAction.JoinTurn, "");
                    PlayDealer("anidaiji");
                    phase = Phase.Ready;
                }
                break;
            case Phase.Turn:
                // True on the one frame that crosses RevealAt, however long that frame is; a plain
                // t >= RevealAt would restart the flips on each later frame.
                if (t >= RevealAt && t - dt < RevealAt)
                    Reveal();
                if (t >= RevealAt + FlipTime + AfterReveal)
                    AfterTurn();
                break;
            case Phase.Good:
                if (t >= ResultWait)
                {
                    // The deal run backwards: g goes from 0 to 1, so DealAt moves from the card's
                    // place back to the hand, this time with all cards together.
                    var g = Math.Clamp((t - ResultWait) / GatherTime, 0f, 1f);
                    for (var i = 0; i < cards.Count; i++)
                        cards[i].DealAt(handBone, 1f - g);
                }
                if (t >= ResultWait * 2 + GatherTime)
                {
                    PlayDealer("anidaiji");
                    // Clears the removed flags, so the cards a revive had hidden are shown again
                    // just below.
                    game!.Recycle();
                    foreach (var c in cards)
                        c.GameObject.SetActive(true);
                    // The tap that won the tenth turn already raised currentTurn to 10. Going to
                    // Idle first keeps this branch from opening the panel again on the next frame.
                    if (game.currentTurn >= TarotGame.Turns)
                    {
                        phase = Phase.Idle;
                        UISystem.OpenPanel<TarotSuccView>();
                    }
                    else
                        StartDeal();
                }
                break;
            case Phase.Lost:
                if (t >= ResultWait && t - dt < ResultWait)
                {
                    UiAudio.Play("SFX_Common_Luckycard_Boom");
                    burstEffect?.SetActive(true);
                    warningImage?.SetActive(true);
                    rewardButton?.GameObject.SetActive(false);
                }
                if (t >= ResultWait)
                {
                    // For the first 1.5 seconds s is passed as the shake time with k at 0; after
                    // that the shake is 0 and k climbs to 1 in half a second. At t = 2.65, s is
                    // 1.75 and k is 0.5.
                    var s = t - ResultWait;
                    for (var i = 0; i < potSlots.Count; i++)
                        potSlots[i].Devour(s < ShakeTime ? 0f : Math.Clamp((s - ShakeTime) / ScatterTime, 0f, 1f), s < ShakeTime ? s : 0f);
                }
                if (t >= ResultWait + ShakeTime + ScatterTime)
                {
                    burstEffect?.SetActive(false);
                    warningImage?.SetActive(false);
                    PlayDealer("anidaiji");
                    phase = Phase.Idle;
                    UISystem.OpenPanel<TarotFailedView>();
                }
                break;
            case Phase.Revive:
                // Plays the loss backwards: k falls from 1 to 0 in 0.3 seconds and the slots grow
                // back. Taps are let in half a second later.
                for (var i = 0; i < potSlots.Count; i++)
                    potSlots[i].Devour(1f - Math.Clamp(t / CardDealMove, 0f, 1f), 0f);
                if (t >= AfterReveal + CardDealMove)
                {
                    inputMask?.SetActive(false);
                    SetRewardButton(usable: true);
                    phase = Phase.Ready;
                }
                break;
        }
    }

    private void TickTalk(float dt)
    {
        if (talkT < 0 || talkBubble is null)
            return;
        // The bubble travels 886 units in from -1200 to -314, rests for two seconds and returns
        // the same way. At 0.2 seconds it is halfway, at -757; after 2.8 seconds it is parked and
        // the clock is switched off.
        talkT += dt;
        float x;
        if (talkT < TalkSlide)
            x = -1200 + (talkT / TalkSlide) * (1200 - 314);
        else if (talkT < TalkSlide + TalkStay)
            x = -314;
        else if (talkT < TalkSlide * 2 + TalkStay)
            x = -314 - ((talkT - TalkSlide - TalkStay) / TalkSlide) * (1200 - 314);
        else
        {
            x = -1200;
            talkT = -1;
        }
        talkBubble.AnchoredPosition = new Vector2(x, talkBubble.AnchoredPosition.Y);
    }
}

/// <summary>One card: face down, or turned to its reward or the punishment face; dealt from the dealer's hand.</summary>
public sealed class TarotCardItem : Component
{
    public GameObject? back, rewardFace, punishFace;
    public DynamicTextureHolder? rewardIcon;
    public Text? rewardCount;
    public CustomButton? clickButton;

    private TarotMainView? board;
    private int index;
    private Vector3 home;
    private float flip = -1;
    private bool faceUp;

    public int Index => index;

    public bool FaceUp => faceUp;

    public void Bind(TarotMainView owner, int i)
    {
        board = owner;
        index = i;
        // The card's resting place, taken before any deal moves it; DealAt measures from it for as
        // long as the card lives.
        home = Transform.LocalPosition;
        clickButton?.OnClick.AddListener(OnPointerClick);
    }

    public void OnPointerClick() => board?.OnCardClick(index);

    /// <summary>Face down, at full width.</summary>
    public void ResetFace()
    {
        faceUp = false;
        // Cancels a flip in progress, which would otherwise go on to turn the card up again.
        flip = -1;
        back?.SetActive(true);
        rewardFace?.SetActive(false);
        punishFace?.SetActive(false);
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(1, s.Y, 1);
    }

    /// <summary>Sets what the card shows once it is face up.</summary>
    public void ShowContent(TarotCard card)
    {
        // A punishment card holds no reward, so its icon and count are left alone; the flip shows
        // its other face.
        if (card.RewardItem is { } reward)
        {
            UiUtils.SetSprite(rewardIcon, GameUtils.ConvertCommonDataToItemGetInfo(reward).iconSp);
            if (rewardCount is not null)
                rewardCount.Value = Tools.GetNumberSampleStr(reward.count);
        }
    }

    private bool punish;

    public void StartFlip()
    {
        flip = 0;
        // Read from the rules at the start of the flip, so the card must be decided by then;
        // halfway through, the flip uses this kept value.
        var card = board?.Game?.items[index];
        punish = card?.IsPunish ?? false;
    }

    /// <summary>The turn-over: the card narrows to its edge, shows its face and widens again.</summary>
    public void TickFlip(float dt)
    {
        if (flip < 0)
            return;
        flip += dt;
        var k = Math.Clamp(flip / TarotMainView.FlipTime, 0f, 1f);
        // The faces are swapped when the card is at its narrowest, so the change isn't seen.
        // Because the test is k >= 0.5 with faceUp as a guard, a long frame that jumps past the
        // middle still swaps, and does so once.
        if (k >= 0.5f && !faceUp)
        {
            faceUp = true;
            back?.SetActive(false);
            rewardFace?.SetActive(!punish);
            punishFace?.SetActive(punish);
        }
        var s = Transform.LocalScale;
        // The width runs from 1 to 0 and back to 1: k = 0.25 gives 0.5, k = 0.5 gives 0 and k =
        // 0.75 gives 0.5 again.
        Transform.LocalScale = new Vector3(MathF.Abs(1 - 2 * k), s.Y, 1);
        if (k >= 1)
        {
            Transform.LocalScale = new Vector3(1, s.Y, 1);
            flip = -1;
        }
    }

    /// <summary>Between the dealer's hand (0: there, at scale 0) and the card's place (1).</summary>
    public void DealAt(Transform? hand, float k)
    {
        // The hand's world position is brought into the parent's space, because LocalPosition is
        // measured there. Without a hand or a parent the card starts from its own place and only
        // grows.
        var from = hand is null ? home : Transform.Parent is { } p ? p.InverseTransformPoint(hand.Position) : home;
        Transform.LocalPosition = Vector3.Lerp(from, home, k);
        Transform.LocalScale = new Vector3(k, k, 1);
    }
}

/// <summary>One pot entry: the reward icon and its growing count, in its slot of the pot row.</summary>
public sealed class TarotReward : Component
{
    public DynamicTextureHolder? Item;
    public Text? countText;
    public Transform? ParentRoot;

    private Vector3 home;
    private bool homeKept;

    public string Key { get; private set; } = "";

    public RewardItem? Reward { get; private set; }

    public void Show(TarotPotEntry entry)
    {
        // The place is taken at the first Show, before Devour can move the slot; taking it again
        // later could keep a shaken or raised position.
        if (!homeKept)
        {
            homeKept = true;
            home = Transform.LocalPosition;
        }
        Key = entry.Key;
        // The same object the pot goes on adding to, so Reward stays current by itself, while the
        // text changes only when Show is called again.
        Reward = entry.Reward;
        GameObject.SetActive(true);
        UiUtils.SetSprite(Item, GameUtils.ConvertCommonDataToItemGetInfo(entry.Reward).iconSp);
        if (countText is not null)
            countText.Value = Tools.GetNumberSampleStr(entry.Reward.count);
        // Undoes what an earlier loss did to the slot, which may have been left raised and at
        // scale 0.
        Transform.LocalPosition = home;
        Transform.LocalScale = Vector3.One;
    }

    public void Clear()
    {
        Key = "";
        Reward = null;
        GameObject.SetActive(false);
    }

    /// <summary>The loss: a shake while <paramref name="shake"/> runs, then a shrink to nothing as <paramref name="k"/> goes to 1.</summary>
    public void Devour(float k, float shake)
    {
        // A slot that was never shown has no known place to shake around.
        if (!homeKept)
            return;
        // Up to 5 units on each axis, at different rates so that the slot doesn't trace a plain
        // circle. With k = 0.5 and no shake, the slot is 15 units up and at half size.
        var jitter = shake > 0 ? new Vector3(MathF.Sin(shake * 60f) * 5f, MathF.Cos(shake * 47f) * 5f, 0) : Vector3.Zero;
        Transform.LocalPosition = home + jitter + new Vector3(0, 30 * k, 0);
        Transform.LocalScale = new Vector3(1 - k, 1 - k, 1);
    }
}

/// <summary>The pay-out panel: the pot, take, and double for a video.</summary>
public sealed class TarotSuccView : UiBaseView
{
    public CommonAward? award;
    public CustomButton? takeButton, doubleButton;

    private bool created;
    private TarotGame? game;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            takeButton?.OnClick.AddListener(Take);
            doubleButton?.OnClick.AddListener(Double);
        }
        game = TarotGame.Of(GetArchitecture());
        award?.ShowAward(game.PotRewards());
        game.Track(QwETarotAction.OpenSuccView, "");
        // The source depends on how far the game went: after all ten turns 15 is sent, after an
        // early stop 14.
        SendEvent(new AdsPopupTrackEvent(2, ((int)game.SuccSource).ToString(System.Globalization.CultureInfo.InvariantCulture), 0));
    }

    public void Take()
    {
        if (game is null || game.IsSettled)
            return;
        UISystem.ClosePanel<TarotMainView>();
        // Settles the game, so a second tap on either button is turned away by the check above.
        game.PayOut(doubled: false);
        game.Track(QwETarotAction.SuccReward, "");
        UISystem.ClosePanel<TarotSuccView>();
    }

    public void Double()
    {
        if (game is null || game.IsSettled)
            return;
        game.Track(QwETarotAction.SuccDouble, "");
        // The callback runs when the video reports back, so it works on the game captured here
        // rather than on the field.
        var g = game;
        AdsManager.ShowAds(GetArchitecture(), (int)g.SuccSource, () =>
        {
            // Checked again because the pot may have been taken while the video was pending.
            if (g.IsSettled)
                return;
            UISystem.ClosePanel<TarotMainView>();
            // Comes before the tracking call, because paying out doubled is what makes the tracked
            // tallies double; the SuccDouble event above still carries the single amounts.
            g.PayOut(doubled: true);
            g.Track(QwETarotAction.SuccDoubleReward, "");
            UISystem.ClosePanel<TarotSuccView>();
        }, null, -1);
    }
}

/// <summary>The loss panel: the lost pot, exit (the pot is gone) and revive for a video.</summary>
public sealed class TarotFailedView : UiBaseView
{
    public CommonAward? award;
    public CustomButton? exitButton, videoButton;

    private bool created;
    private TarotGame? game;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            exitButton?.OnClick.AddListener(Exit);
            videoButton?.OnClick.AddListener(Video);
        }
        game = TarotGame.Of(GetArchitecture());
        // A loss doesn't empty the pot, so the player sees what is at stake; it is forfeited only
        // by Exit.
        award?.ShowAward(game.PotRewards());
        game.Track(QwETarotAction.OpenFailedView, "");
        SendEvent(new AdsPopupTrackEvent(2, ((int)EVideoFrom.TarotFailedRv).ToString(System.Globalization.CultureInfo.InvariantCulture), 0));
    }

    public void Exit()
    {
        if (game is null || game.IsSettled)
            return;
        // Marks the game settled without paying, after which a late video callback does nothing.
        game.GiveUp();
        UISystem.ClosePanel<TarotMainView>();
        UISystem.ClosePanel<TarotFailedView>();
    }

    public void Video()
    {
        if (game is null || game.IsSettled)
            return;
        game.Track(QwETarotAction.FailedClickVedio, "");
        var g = game;
        AdsManager.ShowAds(GetArchitecture(), (int)EVideoFrom.TarotFailedRv, () =>
        {
            if (g.IsSettled)
                return;
            UISystem.ClosePanel<TarotFailedView>();
            g.Track(QwETarotAction.FailedVedioCall, "");
            // The pot stays unsettled and the board continues it. If the board is no longer open,
            // nothing is revived.
            UISystem.GetOpenedPanel<TarotMainView>()?.Revive();
        }, null, -1);
    }
}

/// <summary>The intro panel: its start button closes it and opens the board.</summary>
public sealed class TarotInView : UiBaseView
{
    public CustomButton? startButton;

    private bool created;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        // The start button needs its listener once, however often the panel is opened.
        if (created)
            return;
        created = true;
        startButton?.OnClick.AddListener(() =>
        {
            UISystem.ClosePanel<TarotInView>();
            UISystem.OpenPanel<TarotMainView>();
        });
    }
}

/// <summary>The confirm dialog the board's exit asks (a test gives its own answer).</summary>
public interface IDailyDialogs
{
    /// <summary>
    /// An implementation calls onConfirm on a yes and does nothing on a no; the board relies on
    /// this to stay open when the player declines.
    /// </summary>
    void Confirm(string titleId, string contentId, Action onConfirm);
}

/// <summary>The game's confirm dialog.</summary>
public sealed class UiDailyDialogs(IArchitecture architecture) : IDailyDialogs
{
    public void Confirm(string titleId, string contentId, Action onConfirm)
    {
        var ui = architecture.GetSystem<UISystem>(autoCreate: false);
        // With no UI system there is no one to ask, so the answer counts as yes and the action
        // runs at once.
        if (ui is null)
        {
            onConfirm();
            return;
        }
        ui.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            title = GameUtils.GetText(titleId, "Notice"),
            content = GameUtils.GetText(contentId, contentId),
            showType = EConfirmType.Both,
            callBack = ok =>
            {
                if (ok)
                    onConfirm();
            },
        });
    }
}
