using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Navigation;
using Garrow.Engine.Rendering;
using Garrow.Engine.Trees;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>
/// A scripted mode a dialogue waits on (a mini scene of its own): the dialogue's mode step begins it with a finish
/// handler, and the mode ends itself with a key that picks the dialogue's branch.
/// </summary>
public class GModeBase : Component
{
    private Action<string>? onFinish;

    /// <summary>Whether the mode has ended (it is disabled then).</summary>
    public bool IsFinish => !Enabled;

    /// <summary>Starts the mode; <paramref name="finish"/> runs once with the key it ends with.</summary>
    public virtual void Begin(Action<string> finish)
    {
        onFinish = finish;
        Enabled = true;
    }

    /// <summary>The scene's own "done" signal: ends with the key "Next".</summary>
    public virtual void OnFinishedChanged() => End("Next");

    /// <summary>Ends the mode with <paramref name="key"/> when it is running: disables it and runs the stored handler.</summary>
    public virtual void End(string key)
    {
        if (!Enabled)
            return;
        Enabled = false;
        var finish = onFinish;
        onFinish = null;
        finish?.Invoke(key);
    }
}

/// <summary>
/// The scene trees' branch steps and their visual and movement actions, by name with the tree runner. The branch
/// steps: "ModePlayNode" begins a <see cref="GModeBase"/> and goes on at the label of the branch its key picks,
/// "ResultDataNode" goes on, "ResultNode" ends its branch (the tree). Tweens are linear interpolations stepped once a
/// frame by the action itself, so an action that waits for its change ends when the change is made.
/// </summary>
public static class SceneTreeActions
{
    public static readonly string[] Names =
    [
        "ModePlayNode", "ResultDataNode", "ResultNode", "CameraFOV", "AlphaChange", "TransformScale", "SetObjectLocalPosition",
        "SceneObjectDefaultState", "OrderLayer", "SetChildOrder", "RemoveChildObject", "PlayTargetAnimation", "PlayChildAnimation",
        "SetAnimationTrigger", "PlayListAnimator", "SetTargetNavmeshEnable", "PlayerSeekTarget", "TextColorChange",
        "FinishFlagShow", "FinishFlagHide", "TransformCopy", "PlayAudio",
    ];

    private static float Float(TreeContext c, string name, float fallback) =>
        float.TryParse(c.Arg(name, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static bool Bool(TreeContext c, string name, bool fallback) =>
        bool.TryParse(c.Arg(name, ""), out var v) ? v : fallback;

    /// <summary>A vector written "x,y,z" (missing parts 0); <paramref name="fallback"/> when it does not parse.</summary>
    public static Vector3 Vector(string text, Vector3 fallback)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (text.Length == 0 || parts.Length > 3)
            return fallback;
        var v = new float[3];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                return fallback;
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    // an object argument: the scene object of that name or path, else the agent (the runner's object) when asked
    private static GameObject? Object(TreeContext c, string name, bool agentWhenEmpty = false)
    {
        var value = c.Arg(name, "");
        if (value.Length == 0)
            return agentWhenEmpty ? c.Runner.GameObject : null;
        return GameObject.Find(value);
    }

    private static void Missing(TreeContext c, string what) =>
        TaggedLog.Warning(nameof(SceneTreeActions), c.Step.Name + ": " + what + " not found; the step ends");

    /// <summary>
    /// The branch a mode's key picks among <paramref name="choices"/>: 0 for an empty key, else the first choice equal
    /// to the key, else the first empty choice; -1 when none matches (the dialogue stays).
    /// </summary>
    public static int Branch(IReadOnlyList<string> choices, string? key)
    {
        if (string.IsNullOrEmpty(key))
            return 0;
        for (var i = 0; i < choices.Count; i++)
        {
            if (choices[i] == key)
                return i;
        }
        for (var i = 0; i < choices.Count; i++)
        {
            if (choices[i].Length == 0)
                return i;
        }
        return -1;
    }

    public static void Register()
    {
        // begins the mode and waits; its key picks a branch: "branchChoices" and "connections" (labels) by index
        TreeRunner.RegisterAction("ModePlayNode", static c =>
        {
            var mode = Object(c, "targetMode")?.GetComponent<GModeBase>();
            if (mode is null)
            {
                Missing(c, "the mode " + c.Arg("targetMode"));
                return null;
            }
            var choices = c.Arg("branchChoices").Split(',', StringSplitOptions.TrimEntries);
            var connections = c.Arg("connections").Split(',', StringSplitOptions.TrimEntries);
            var done = false;
            mode.Begin(key =>
            {
                var branch = Branch(choices, key);
                if (branch < 0)
                {
                    // no branch for the key: the dialogue stays where it is, as the mode asked nothing it knows
                    TaggedLog.Warning(nameof(SceneTreeActions), "ModePlayNode: no branch for key \"" + key + "\"; the dialogue stays");
                    return;
                }
                if (branch < connections.Length && connections[branch].Length > 0)
                    c.ContinueAt(connections[branch]);
                done = true;
            });
            return () => done;
        });
        TreeRunner.RegisterAction("ResultDataNode", static _ => { });
        TreeRunner.RegisterAction("ResultNode", static c => c.EndAfter());

        TreeRunner.RegisterAction("CameraFOV", static c =>
        {
            var camera = Object(c, "target")?.GetComponent<Camera>() ?? Camera.Main;
            if (camera is null)
            {
                Missing(c, "the camera");
                return null;
            }
            var target = Float(c, "FOV", 9f);
            var time = Float(c, "time", 1f);
            var original = camera.OrthographicSize;
            if (time <= 0)
            {
                camera.OrthographicSize = target;
                return null;
            }
            var elapsed = 0f;
            return () =>
            {
                elapsed += EngineTime.DeltaTime;
                camera.OrthographicSize = original + (target - original) * Math.Clamp(elapsed / time, 0f, 1f);
                return elapsed >= time;
            };
        });
        TreeRunner.RegisterAction("AlphaChange", static c =>
        {
            var renderer = Object(c, "TargetRender")?.GetComponent<SpriteRenderer>();
            if (renderer is null)
            {
                Missing(c, "the sprite renderer");
                return null;
            }
            var target = Float(c, "TargetAlpha", 1f);
            var time = Float(c, "ChangeTime", 1f);
            var from = renderer.Color.A;
            var elapsed = 0f;
            bool Step()
            {
                elapsed += EngineTime.DeltaTime;
                var t = time <= 0 ? 1f : Math.Clamp(elapsed / time, 0f, 1f);
                var color = renderer.Color;
                renderer.Color = new Color(color.R, color.G, color.B, from + (target - from) * t);
                return t >= 1f;
            }
            if (Bool(c, "IsExecuteFinish", false))
            {
                // the step ends at once; the fade goes on by itself
                Fader.Run(Step);
                return null;
            }
            return Step;
        });
        TreeRunner.RegisterAction("TransformScale", static c => c.Runner.Transform.LocalScale = Vector(c.Arg("Scale"), Vector3.One));
        TreeRunner.RegisterAction("SetObjectLocalPosition", static c =>
        {
            if (Object(c, "targetObj") is { } go)
                go.Transform.LocalPosition = Vector(c.Arg("targetLocalPosition"), go.Transform.LocalPosition);
            else
                Missing(c, "the object " + c.Arg("targetObj"));
        });
        TreeRunner.RegisterAction("SceneObjectDefaultState", static c =>
        {
            if (Object(c, "Target") is not { } go)
            {
                Missing(c, "the object " + c.Arg("Target"));
                return;
            }
            go.Transform.Position = Vector(c.Arg("position"), go.Transform.Position);
            var e = Vector(c.Arg("rotation"), Vector3.Zero) * (MathF.PI / 180f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
        });
        TreeRunner.RegisterAction("OrderLayer", static c =>
        {
            if (c.Runner.GetComponent<Renderer>() is { } r)
                r.SortingOrder = c.IntArg("Layer");
        });
        TreeRunner.RegisterAction("SetChildOrder", static c =>
        {
            if (FirstChild(Object(c, "parentNode"))?.GetComponent<Renderer>() is { } r)
                r.SortingOrder = c.IntArg("order");
        });
        TreeRunner.RegisterAction("RemoveChildObject", static c =>
        {
            if (Object(c, "parentNode") is not { } parent)
                return;
            foreach (var child in parent.Transform.Children.ToList())
                EngineObject.Destroy(child.GameObject);
        });
        TreeRunner.RegisterAction("PlayTargetAnimation", static c =>
            c.Runner.Transform.Find("Model")?.GameObject.GetComponent<Animator>()?.Play(c.Arg("aniName")));
        TreeRunner.RegisterAction("PlayChildAnimation", static c =>
            FirstChild(c.Runner.GameObject)?.GetComponent<Animator>()?.Play(c.Arg("stateName")));
        TreeRunner.RegisterAction("SetAnimationTrigger", static c =>
            FirstChild(Object(c, "parentNode"))?.GetComponent<Animator>()?.SetTrigger(c.Arg("trigger")));
        TreeRunner.RegisterAction("PlayListAnimator", static c =>
        {
            foreach (var animator in Object(c, "rootObj")?.GetComponentsInChildren<Animator>(includeInactive: false) ?? [])
                animator.Play(c.Arg("nimName"));
        });
        TreeRunner.RegisterAction("SetTargetNavmeshEnable", static c =>
        {
            if (c.Runner.GetComponent<NavAgent>() is { } agent)
                agent.Enabled = Bool(c, "enable", true);
        });
        TreeRunner.RegisterAction("PlayerSeekTarget", static c => Seek(c));
        TreeRunner.RegisterAction("TextColorChange", static c =>
        {
            if (Object(c, "textLabel")?.GetComponent<Garrow.Engine.UI.Text>() is not { } label)
            {
                Missing(c, "the label " + c.Arg("textLabel"));
                return null;
            }
            var from = label.Color;
            var v = Vector(c.Arg("targetColor"), Vector3.Zero);
            var to = new Color(v.X, v.Y, v.Z, 1f);
            var time = Float(c, "changeTime", 1f);
            var elapsed = 0f;
            return Timed(c, "isExecuteFinish", () =>
            {
                elapsed += EngineTime.DeltaTime;
                var t = time <= 0 ? 1f : Math.Clamp(elapsed / time, 0f, 1f);
                label.Color = new Color(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
                return t >= 1f;
            });
        });
        // both grow the flag to its full size (the hide as the show: the scenes fade the flag out themselves)
        foreach (var flag in new[] { "FinishFlagShow", "FinishFlagHide" })
        {
            TreeRunner.RegisterAction(flag, static c =>
            {
                if (Object(c, "flagNode") is not { } node)
                {
                    Missing(c, "the flag " + c.Arg("flagNode"));
                    return null;
                }
                var from = node.Transform.LocalScale;
                var time = Float(c, "changeTime", 1f);
                var elapsed = 0f;
                return Timed(c, "isExecuteFinish", () =>
                {
                    elapsed += EngineTime.DeltaTime;
                    var t = time <= 0 ? 1f : Math.Clamp(elapsed / time, 0f, 1f);
                    node.Transform.LocalScale = Vector3.Lerp(from, Vector3.One, t);
                    return t >= 1f;
                });
            });
        }
        TreeRunner.RegisterAction("TransformCopy", static c =>
        {
            var self = Object(c, "self", agentWhenEmpty: true);
            if (self is null || Object(c, "other") is not { } other)
            {
                // nothing to copy from: the step fails (logged) and the tree goes on
                Missing(c, "the transform to copy");
                return;
            }
            if (Bool(c, "position", true))
                self.Transform.Position = other.Transform.Position;
            if (Bool(c, "rotation", true))
                self.Transform.Rotation = other.Transform.Rotation;
            if (Bool(c, "scale", true))
                self.Transform.LocalScale = other.Transform.LocalScale;
        });
        TreeRunner.RegisterAction("PlayAudio", static c =>
            FeatureUtils.PlayAudio(c.Arg("audioKey"), Object(c, "target", agentWhenEmpty: true)?.Transform));
    }

    // a change that waits for itself, or, with the flag set, ends its step at once and goes on by itself
    private static Func<bool>? Timed(TreeContext c, string flag, Func<bool> step)
    {
        if (!Bool(c, flag, false))
            return step;
        Fader.Run(step);
        return null;
    }

    private static GameObject? FirstChild(GameObject? go) =>
        go is not null && go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject : null;

    // the agent walks to the target with its navigation agent and ends within its stopping distance + keepDistance;
    // no target, no agent or a refused path ends the step (logged)
    private static Func<bool>? Seek(TreeContext c)
    {
        var target = Object(c, "target");
        var agent = c.Runner.GetComponent<NavAgent>();
        if (target is null || agent is null)
        {
            Missing(c, target is null ? "the target " + c.Arg("target") : "the navigation agent");
            return null;
        }
        agent.Speed = Float(c, "speed", 4f);
        agent.Enabled = true;
        var keep = Float(c, "keepDistance", 0.1f);
        var near = agent.StoppingDistance + keep;
        if (Vector3.Distance(agent.Transform.Position, target.Transform.Position) <= near)
            return null;
        var requested = new Vector3(float.NaN);
        return () =>
        {
            if (target.IsDestroyed)
                return true;
            var to = target.Transform.Position;
            if (!(Vector3.DistanceSquared(to, requested) < 1e-10f))
            {
                if (!agent.SetDestination(to))
                {
                    Missing(c, "a path to " + target.Name);
                    return true;
                }
                requested = to;
            }
            return !agent.PathPending && agent.RemainingDistance <= near;
        };
    }

    /// <summary>Steps a change once a frame after its tree step has ended (an action that does not wait for it).</summary>
    private sealed class Fader : Component
    {
        private Func<bool>? step;

        public static void Run(Func<bool> step)
        {
            var go = new GameObject("TreeFade");
            go.AddComponent<Fader>().step = step;
        }

        protected override void Update()
        {
            if (step is null || step())
                Destroy(GameObject);
        }
    }
}
