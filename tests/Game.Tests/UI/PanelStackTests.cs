/*
 * Checks the panel stack of the UI system: sorting orders, the order of lifecycle calls, caching,
 * closing, and failures to open. Most tests start a harness, register a template and a load path
 * for each panel type, then open and close panels by type. The small logging panels write their
 * calls into the harness log, and short scripts drive them so that one table can compare whole
 * call sequences. Closes that play an effect finish only in later frames, so those tests step the
 * host before they look.
 */
using System.Collections;
using Garrow.Engine;
using Garrow.Engine.UI;
using Garrow.Game.Tests.Framework;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class PanelStackTests
{
    // three small panels that write every call the stack makes on them into the harness log
    private abstract class LoggingPanel : AbstractBasePanel
    {
        /// <summary>
        /// Static because the UI system creates the panels and a test has no chance to hand each
        /// one a log. Start points it at the log of the current harness before any panel opens.
        /// </summary>
        public static List<string>? Sink;

        /// <summary>
        /// The first letter of the class name, so APanel logs as "A", the same name the scripts and
        /// Orders use.
        /// </summary>
        private string N => GetType().Name[..1];

        public override void InitWithPanelData(BasePanelData? data) => Sink?.Add(N + ".data");

        public override void OnPause() => Sink?.Add(N + ".pause");

        public override void OnResume() => Sink?.Add(N + ".resume");

        public override void OnClose() => Sink?.Add(N + ".close");
    }

    private sealed class APanel : LoggingPanel
    {
        /// <summary>
        /// Without a close effect the close completes inside the ClosePanel call, with no frame
        /// needed.
        /// </summary>
        public APanel() => playVisualEffectOnClose = false;
    }

    private sealed class BPanel : LoggingPanel
    {
        public BPanel()
        {
            playVisualEffectOnClose = false;
            // The closed object is hidden and kept, so the next open brings back the same
            // instance.
            hideOnClose = true;
        }
    }

    // keeps the base close effect (one frame), so its close is deferred
    private sealed class CPanel : LoggingPanel;

    private static UiHarness Start()
    {
        var h = new UiHarness();
        LoggingPanel.Sink = h.Log;
        Register<APanel>(h, "Tests/UI/APanel");
        Register<BPanel>(h, "Tests/UI/BPanel");
        Register<CPanel>(h, "Tests/UI/CPanel");
        return h;
    }

    private static void Register<T>(UiHarness h, string path) where T : AbstractBasePanel, new()
    {
        // The template and the load path must share one path: the UI system finds the path by type
        // and the template by that path. If either is missing, the open fails with a logged error.
        UiTemplates.RegisterUi(path, b => b.Stretch().Canvas(0).With<T>());
        h.Ui.AddPanelLoadPath<T>(path);
    }

    /// <summary>
    /// Runs steps separated by semicolons, each a verb with an optional panel name. Empty steps are
    /// dropped, so a trailing semicolon does no harm. An unknown verb or panel letter is passed
    /// over silently, so a typing mistake shows only as missing calls.
    /// </summary>
    private static void Run(UiHarness h, string script)
    {
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(' ');
            // The name is read only when the callback runs, so verbs with no panel name, such as
            // frame and closeall, do not fail here.
            var cb = (Action)(() => h.Log.Add(parts[1] + ".cb"));
            switch (parts[0])
            {
                case "open":
                    Open(h, parts[1], cb);
                    break;
                case "close":
                    // A third word "force" asks for the panel to be destroyed even if it would
                    // normally be kept.
                    Close(h, parts[1], cb, parts.Length > 2 && parts[2] == "force");
                    break;
                case "closeall":
                    h.Ui.CloseAllPanelsImmediately();
                    break;
                case "frame":
                    h.Host.Step();
                    break;
            }
        }
    }

    private static void Open(UiHarness h, string name, Action cb)
    {
        switch (name)
        {
            case "A": h.Ui.OpenPanel<APanel>(cb); break;
            case "B": h.Ui.OpenPanel<BPanel>(cb); break;
            case "C": h.Ui.OpenPanel<CPanel>(cb); break;
        }
    }

    private static void Close(UiHarness h, string name, Action cb, bool force)
    {
        switch (name)
        {
            case "A": h.Ui.ClosePanel<APanel>(cb, force); break;
            case "B": h.Ui.ClosePanel<BPanel>(cb, force); break;
            case "C": h.Ui.ClosePanel<CPanel>(cb, force); break;
        }
    }

    /// <summary>
    /// Lists panels in the order the system holds them, not by sorting order. "A200 B100" therefore
    /// means that A was raised above B but kept its first place.
    /// </summary>
    private static string Orders(UiHarness h) =>
        string.Join(" ", h.Ui.OpenedPanels.Select(p => p.GetType().Name[..1] + p.GetSortingOrder()));

    /// <summary>
    /// A new or raised panel gets 100 more than the highest order: with A0 and B100 open, opening A
    /// again gives it 200. In the close-all row C is asked to close before the marker, yet C.close
    /// is logged after it, so OnClose runs when the close finishes and not when it is requested.
    /// </summary>
    public static TheoryData<string, string, string, string> Sequences => new()
    {
        // script | calls made after the marker "|" in the script | opened panels with their orders
        { "first panel gets 0, the next 100", "| open A; open B", "A.data A.resume A.cb B.data B.resume B.cb", "A0 B100" },
        { "re-opening the top keeps its order and still calls back", "open A; open B; | open B",
            "B.data A.pause B.cb", "A0 B100" },
        { "re-opening a lower panel raises it and keeps its place", "open A; open B; | open A",
            "A.data B.pause A.cb", "A200 B100" },
        { "a closed panel below is resumed", "open A; open B; | close B",
            "B.close B.cb A.resume", "A0" },
        { "a cached panel comes back from the cache and pauses the others", "open A; open B; close B; | open B",
            "B.data B.resume B.cb A.pause", "A0 B100" },
        { "an animated close resumes the panel below once it has finished", "open A; open C; | close C; frame; frame",
            "C.close C.cb A.resume", "A0" },
        { "close-all still runs the callbacks of closes under way", "open A; open C; close C; | closeall",
            "C.close C.cb A.close", "" },
        { "closing a panel that is not open does nothing", "open A; | close B", "", "A0" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void StackSequences(string what, string script, string expectedCalls, string expectedOrders)
    {
        using var h = Start();
        // The steps before the marker only set the scene; the log is cleared after them, so the
        // expected calls cover the second part alone.
        var split = script.Split('|');
        Run(h, split[0]);
        h.Log.Clear();
        if (split.Length > 1)
            Run(h, split[1]);
        // Assert.True is used for its message, which names the sequence and lists the calls that
        // really came.
        Assert.True(expectedCalls == string.Join(" ", h.Log), what + ": " + string.Join(" ", h.Log));
        Assert.Equal(expectedOrders, Orders(h));
    }

    [Fact]
    public void HideOnCloseKeepsTheObjectForReuseAndForceDestroyLoadsANewOne()
    {
        using var h = Start();
        var first = h.Ui.OpenPanel<BPanel>()!;
        h.Ui.ClosePanel<BPanel>();
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(first, h.Ui.OpenPanel<BPanel>());
        // The forced close overrides hideOnClose, and the object counts as destroyed after the
        // next frame. The open that follows therefore has to load a new one.
        h.Ui.ClosePanel<BPanel>(forceDestroy: true);
        h.Host.Step();
        Assert.True(first.IsDestroyed);
        var second = h.Ui.OpenPanel<BPanel>()!;
        Assert.NotSame(first, second);
        Assert.Equal("BPanel", second.GameObject.Name);
        Assert.Same(h.Ui.UIRoot, second.Transform.Parent);
    }

    /// <summary>
    /// Has no load path at all, so opening it fails at the first lookup.
    /// </summary>
    private sealed class NotRegisteredPanel : AbstractBasePanel;

    /// <summary>
    /// Gets a path and a template, but the template never adds this class, so the load succeeds and
    /// the panel lookup on the result fails.
    /// </summary>
    private sealed class WrongPanel : AbstractBasePanel;

    // named as a panel of the game's table whose view is not built: its path is known, no template is registered
    private sealed class IdleAbilityView : AbstractBasePanel;

    [Fact]
    public void OpenFailuresAreOneLogLineAndNoPanel()
    {
        using var h = Start();
        using var log = new LogCapture();
        Assert.Null(h.Ui.OpenPanel<NotRegisteredPanel>());
        Assert.True(log.Has(LogLevel.Error, "[UISystem] No resource path registered for NotRegisteredPanel"));

        // a game panel whose view has not landed yet (a class of the table's name, and no template): one line
        var before0 = log.Lines.Count;
        Assert.Null(h.Ui.OpenPanel<IdleAbilityView>());
        // other tests' worker threads may still log into the shared sink, so count this panel's lines only
        lock (log.Lines)
            Assert.Single(log.Lines.Skip(before0), l => l.Text.Contains("IdleAbilityView", StringComparison.Ordinal));
        Assert.True(log.Has(LogLevel.Error, "[UISystem] Could not load IdleAbilityView (UI/Prefab/IdleAbilityView)"));

        // a template that lacks its panel class is destroyed, not left under the root
        UiTemplates.RegisterUi("Tests/UI/Wrong", b => b.Stretch());
        h.Ui.AddPanelLoadPath<WrongPanel>("Tests/UI/Wrong");
        var before = h.Ui.UIRoot!.ChildCount;
        Assert.Null(h.Ui.OpenPanel<WrongPanel>());
        Assert.True(log.Has(LogLevel.Error, "WrongPanel does not derive from BasePanel"));
        // The rejected object is gone from the root only after a frame, so the child count is
        // compared after this step.
        h.Host.Step();
        Assert.Equal(before, h.Ui.UIRoot!.ChildCount);
    }

    /// <summary>
    /// One path lies directly under the prefab folder and the other in a subfolder, so the class
    /// name is always the last part but not always the whole of it.
    /// </summary>
    [Theory]
    [InlineData("MailView", "UI/Prefab/MailView")]
    [InlineData("TarotMainView", "UI/Prefab/Tarot/TarotMainView")]
    public void PanelPathsFollowTheClassName(string name, string path)
    {
        Assert.Contains(name, UISystem.PanelNames);
        Assert.Equal(path, UISystem.PanelPath(name));
        // Pins the size of the panel table, so adding or removing a panel name means changing this
        // number too.
        Assert.Equal(118, UISystem.PanelNames.Count);
    }

    [Fact]
    public void CloseAllExceptKeepsTheListedClassesAndWithoutAListClosesNothing()
    {
        using var h = Start();
        h.Ui.OpenPanel<APanel>();
        h.Ui.OpenPanel<BPanel>();
        // Null is treated as no request and leaves both panels open. The list below names the
        // classes to keep, so B, which is not in it, closes.
        h.Ui.CloseAllPanelsExcept(null);
        Assert.Equal(2, h.Ui.OpenedPanels.Count);
        h.Ui.CloseAllPanelsExcept(["APanel"]);
        Assert.Equal("A0", Orders(h));
    }

    private sealed class SignLikeView : UiBaseView
    {
        public SignLikeView()
        {
            // With both the animation and the effect off, the close is complete when OnClickClose
            // returns, and the checks need no frame in between.
            needCloseAnimation = false;
            playVisualEffectOnClose = false;
        }
    }

    [Fact]
    public void AViewClosingItselfIsNotCachedAndResumesNobody()
    {
        using var h = Start();
        UiTemplates.RegisterUi("Tests/UI/SignLike", b => b.Stretch().Canvas(0).With<SignLikeView>());
        h.Ui.AddPanelLoadPath<SignLikeView>("Tests/UI/SignLike");
        h.Ui.OpenPanel<APanel>();
        var view = h.Ui.OpenPanel<SignLikeView>()!;
        Assert.Same(h.Ui, view.UISystem);
        h.Log.Clear();
        // The view closes itself here instead of going through ClosePanel, which would have
        // resumed the panel below, as the sequences above show.
        view.OnClickClose();
        Assert.Empty(h.Log); // A is not resumed
        Assert.Null(h.Ui.GetCachedPanel(typeof(SignLikeView)));
        Assert.Equal("A0", Orders(h));
    }

    private sealed class AnimatedView : AnimationViewBase
    {
        public AnimatedView() => needMuteAudio = true;
    }

    [Theory]
    [InlineData(false, 0)] // the routine's first step runs at once and ends the close
    [InlineData(true, 4)] // 0.3 s at 0.1 s a frame, then the frame that finishes
    public void AnimationViewWaitsOnlyWithACloseAniChild(bool withCloseAni, int framesToClose)
    {
        using var h = Start();
        // The flag is part of the path, so each row registers its own template, with or without
        // the CloseAni child.
        UiTemplates.RegisterUi("Tests/UI/Animated" + withCloseAni, b =>
        {
            b.Stretch().Canvas(0);
            if (withCloseAni)
                b.Child("CloseAni", c => c.Active(false));
            b.With<AnimatedView>();
        });
        h.Ui.AddPanelLoadPath<AnimatedView>("Tests/UI/Animated" + withCloseAni);
        var view = h.Ui.OpenPanel<AnimatedView>()!;
        Assert.Equal(["Special_SFX_Mute"], h.Sounds);
        h.Ui.ClosePanel<AnimatedView>();
        // The sound comes back as soon as the close is requested, before any frame has run, and
        // does not wait for the animation.
        Assert.Equal(["Special_SFX_Mute", "Special_SFX_UnMute"], h.Sounds);
        var frames = 0;
        // The limit of 20 turns a close that never ends into a failed count below instead of an
        // endless loop.
        while (h.Ui.GetOpenedPanel<AnimatedView>() is not null && frames < 20)
        {
            h.Host.Step();
            frames++;
        }
        Assert.Equal(framesToClose, frames);
        // Leaving the stack comes first; the object itself is destroyed by the following frame.
        h.Host.Step();
        Assert.True(view.IsDestroyed);
    }
}

/// <summary>
/// Covers a UI system registered in an architecture while no host has been started. It must
/// register without throwing, have no root, and answer an open with null and one logged error.
/// </summary>
public class UiSystemWithoutEngineTests
{
    [Fact]
    public void WithoutAnEngineTheSystemStartsAndOpensNothing()
    {
        var arch = new Keelwork.Architecture();
        var ui = new UISystem();
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        arch.RegisterSystem(ui);
        Assert.Null(ui.UIRoot);
        Assert.Null(ui.OpenPanel<DefaultConfirmView>());
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "no UI root to open DefaultConfirmView"));
    }
}
