/*
 * Tests a set of UI and app services: callback dispatch, float tips, pointer relays, sound
 * switches, developer keys, notch cuts, sorting layers, camera focus and GUI events. Systems come
 * from a new Architecture in each test, so listeners and controllers do not carry over. Where
 * frames matter, a HeadlessHost is made first and Step moves it on by hand; pointer events are
 * sent straight to an object through ExecuteEvents. State that outlives a test, such as
 * preferences or the desktop flag, is put back by a using or a finally.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using Garrow.Game.Tests.Framework;
using IdleGarrow.App;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.UI;

public class ServiceTests
{
    [Fact]
    public void DelegateManagerKeepsOneCopyOfACallbackAndKeepsEmptiedKeys()
    {
        var arch = new Architecture();
        var dm = arch.GetSystem<DelegateManager>();
        var runs = 0;
        Action<object[]> cb = _ => runs++;
        using var log = new LogCapture();
        dm.AddListener(DelegateCommand.BattleEnd, cb);
        dm.AddListener(DelegateCommand.BattleEnd, cb);
        // The second add of the same delegate is refused with a warning, which is why one dispatch
        // gives runs = 1 and not 2.
        Assert.True(log.Has(LogLevel.Warning, ">> DelegateManager > repeat > "));
        dm.Dispatch(DelegateCommand.BattleEnd);
        Assert.Equal(1, runs);
        dm.Dispatch(DelegateCommand.DialogComplete); // no listener: nothing
        dm.RemoveListener(DelegateCommand.BattleEnd, cb);
        // Removing the last listener leaves the key in place with nothing to call, and adding to
        // it again works: runs goes from 1 to 2.
        Assert.True(dm.HasKey(DelegateCommand.BattleEnd));
        dm.AddListener(DelegateCommand.BattleEnd, cb);
        dm.Dispatch(DelegateCommand.BattleEnd);
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// Counts its updates, so a test can tell in which frames the system stepped it.
    /// </summary>
    private sealed class Tip : Component, IFloatTip
    {
        public bool IsRemove { get; set; }

        public int Updates;

        public void OnUpdate() => Updates++;
    }

    [Fact]
    public void FloatTipsAreSteppedLateAndRemovedTipsGoBackToThePool()
    {
        using var host = new HeadlessHost();
        var arch = new Architecture();
        arch.GetSystem<HostLoopSystem>();
        var tips = arch.GetSystem<FloatTipSystem>();
        tips.AfterSceneInit();
        var template = new GameObject("TipTemplate");
        template.AddComponent<Tip>();
        template.SetActive(false);
        var a = tips.GetTip<Tip>(template)!;
        var b = tips.GetTip<Tip>(template)!;
        host.Step();
        Assert.Equal((1, 1), (a.Updates, b.Updates));
        a.IsRemove = true;
        host.Step();
        // The removal flag takes effect before the tip's update: a stays at 1 in the frame that
        // drops it, while b goes on to 2.
        Assert.Equal(1, a.Updates);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Single(tips.Tips);
        tips.ClearDataAfterChangeLevel();
        host.Step();
        // b got its second update in the step before the clear; a 3 here would mean the cleared
        // tip was still being stepped.
        Assert.Equal(2, b.Updates);
    }

    [Fact]
    public void RelaysHoldOneCallbackAndUpIgnoresTheEndOfADrag()
    {
        using var host = new HeadlessHost();
        var go = UiBuilder.Create("Tap").Size(100, 100).Image(UiLook.ButtonSprite).GameObject;
        var log = new List<string>();
        EventHandle.RegistEvent<EventHandle.Click>(go.Transform, _ => log.Add("first"));
        // Registering the same relay type again replaces its callback and adds no second
        // component, so the click logs only "second".
        EventHandle.RegistEvent<EventHandle.Click>(go.Transform, _ => log.Add("second"));
        EventHandle.RegistEvent<EventHandle.Up>(go.Transform, _ => log.Add("up"));
        EventHandle.RegistEvent<EventHandle.PointerUp>(go.Transform, (_, _) => log.Add("pointer up"));
        var es = new GameObject("ES").AddComponent<EventSystem>();
        ExecuteEvents.Execute(go, new PointerEventData(es), ExecuteEvents.PointerClickHandler);
        // With Dragging set, PointerUp still fires but Up stays silent, so "up" must be missing
        // from the log.
        ExecuteEvents.Execute(go, new PointerEventData(es) { Dragging = true }, ExecuteEvents.PointerUpHandler);
        Assert.Equal(["second", "pointer up"], log);
        Assert.Single(go.GetComponents<EventHandle.Click>());
    }

    [Fact]
    public void SoundSwitchesStartOnAndMusicPausesOnlyWhenAsked()
    {
        // Usings are disposed in reverse order, so the recording container goes first and the
        // preferences are reset after it.
        using var prefs = new PrefsScope();
        var sounds = new List<string>();
        using var current = new CurrentContainer().RecordSounds(sounds);
        Assert.True(Voice.GetVoice() && Voice.GetMusic() && Voice.GetVibrator() && Voice.GetTouchFeedback());
        // With false as the second argument only the switch changes and no sound call is recorded.
        // The same call with true records one for the current track, even though music is already
        // off.
        Voice.SetMusic(false, false);
        Assert.False(Voice.GetMusic());
        Assert.Empty(sounds);
        Voice.SetMusic(false, true);
        Assert.Equal(["BGM:bg"], sounds);
        Voice.PlayNewBgMusic("BGM:battle"); // music is off: nothing changes
        Assert.Equal("BGM:bg", Voice.BgMusicName_Play);
    }

    [Fact]
    public void DeveloperKeysAreOffUnlessTheSettingTurnsThemOn()
    {
        using var prefs = new PrefsScope();
        using var host = new HeadlessHost();
        var arch = new Architecture();
        arch.GetSystem<HostLoopSystem>();
        Assert.False(arch.GetSystem<DebugInputSystem>().Active);
        // The key is set between two containers, and the check reads a system fetched after it;
        // whether an existing system picks up the change is not tested.
        GameSetting.SetConfig(DebugInputSystem.SettingKey, "1");
        var arch2 = new Architecture();
        Assert.True(arch2.GetSystem<DebugInputSystem>().Active);
    }
}

public class NotchCutTests
{
    /// <summary>
    /// Height over width is compared with the threshold: 2340 / 1080 is about 2.17, above 1.83, and
    /// gives 200, while 1920 / 1080 is about 1.78 and gives 0. On desktop the result is 0 even for
    /// 1400 / 600, about 2.33.
    /// </summary>
    [Theory]
    [InlineData(false, 1080, 2340, 1.83f, 200)]
    [InlineData(false, 1080, 1920, 1.83f, 0)]
    [InlineData(true, 1080, 2340, 1.83f, 0)]
    [InlineData(true, 600, 1400, 1.9f, 0)]
    public void OnlyTallPhoneScreensAreCut(bool desktop, int w, int h, float threshold, float expected)
    {
        // IsDesktop is static, so the old value is put back in the finally; otherwise a failed
        // assert would leave it changed for later tests.
        var was = NotchCut.IsDesktop;
        NotchCut.IsDesktop = desktop;
        try
        {
            Assert.Equal(expected, NotchCut.PixelsFor(w, h, threshold));
        }
        finally
        {
            NotchCut.IsDesktop = was;
        }
    }
}

public class SortLayerHelperTests
{
    [Fact]
    public void LayerAndOrderReachEveryRendererBelow()
    {
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        var root = new Garrow.Engine.GameObject("Fx");
        var child = new Garrow.Engine.GameObject("Spark");
        child.Transform.SetParent(root.Transform, false);
        var r = child.AddComponent<Garrow.Engine.Rendering.SpriteRenderer>();
        var helper = root.AddComponent<SortLayerHelperScript>();
        helper.LayerValue = 7; // nothing collected yet: nothing changes
        Assert.Equal(0, r.SortingOrder);
        // Setting the layer name reaches the child's renderer and also applies the 7 stored
        // earlier. From then on a new LayerValue takes effect at once, as the 9 shows.
        helper.LayerName = "Default";
        Assert.Equal(7, r.SortingOrder);
        helper.LayerValue = 9;
        Assert.Equal(9, r.SortingOrder);
    }
}

public class CameraAndGuiEventTests
{
    /// <summary>
    /// Remembers the last position it was asked to focus on and ignores the zoom, so the test
    /// checks only where the camera was sent.
    /// </summary>
    private sealed class Focus : ICameraFocus
    {
        public System.Numerics.Vector3? At;

        public Garrow.Engine.Rendering.Camera? TouchCamera => null;

        public void FocusOn(System.Numerics.Vector3 worldPosition, float zoom) => At = worldPosition;
    }

    [Fact]
    public void FocusRequestsBecomeEventsOrADirectFocus()
    {
        using var host = new HeadlessHost();
        var arch = new Architecture();
        var cam = arch.GetSystem<CameraSystem>();
        var seen = new List<string>();
        arch.RegisterEvent<FocusPositionEvent>(e => seen.Add("pos " + e.target.X));
        arch.RegisterEvent<FocusTransformEvent>(e => seen.Add("target " + e.target!.GameObject.Name));
        var t = new GameObject("Counter").Transform;
        // With no Controller set, the request goes out as an event: coordinates as
        // FocusPositionEvent, a transform as FocusTransformEvent.
        cam.DoCameraForce(3, 0, 0);
        cam.DoCameraForce(t);
        Assert.Equal(["pos 3", "target Counter"], seen);
        var focus = new Focus();
        // Once a Controller is set, the same kind of request calls its FocusOn with the
        // transform's current position, here (5, 6, 0).
        cam.Controller = focus;
        t.Position = new System.Numerics.Vector3(5, 6, 0);
        cam.DoCameraForce(t, 1.5f);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), focus.At);
        // another container's camera system has no controller
        Assert.Null(new Architecture().GetSystem<CameraSystem>().Controller);
    }

    [Fact]
    public void GuiEventRunsTheTriggerEntriesThenItsSubscribers()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Any");
        var order = new List<string>();
        go.AddComponent<EventTrigger>().Add(EventTriggerType.PointerDown, _ => order.Add("trigger"));
        var gui = go.AddComponent<GuiEvent>();
        gui.onPointerDown += _ => order.Add("subscriber");
        var es = new GameObject("ES").AddComponent<EventSystem>();
        ExecuteEvents.Execute(go, new PointerEventData(es), ExecuteEvents.PointerDownHandler);
        // Compares the whole list, so it fails on a wrong order and also if the trigger entry runs
        // twice for one pointer-down.
        Assert.Equal(["trigger", "subscriber"], order);
    }
}
