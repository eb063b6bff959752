using System.Collections;
using Garrow.Engine;
using Garrow.Engine.Trees;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// Plays a level scene's authored sequences (the first-start opening "SceneStart") as trees: the tree of that name
/// under the scene object <see cref="NodeName"/>, with each line shown as a toast for its seconds. The game uses it
/// as the opening's player until an animation view plays the opening itself.
/// </summary>
public static class SceneTreePlayer
{
    public const string NodeName = "SceneAnimations";

    /// <summary>The tree of <paramref name="name"/> in the loaded scenes, or null.</summary>
    public static TreeRunner? Find(string name) =>
        GameObject.Find(NodeName + "/" + name)?.GetComponent<TreeRunner>();

    /// <summary>Plays the tree and calls <paramref name="onFinish"/> once at its end; false (nothing played) without one.</summary>
    public static bool Play(string name, Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        if (Find(name) is not { } runner || runner.Tree is null)
            return false;
        var done = false;
        void End(TreeRunner r)
        {
            r.Finished -= End;
            if (done)
                return;
            done = true;
            onFinish();
        }
        runner.Finished += End;
        if (runner.Play())
        {
            TaggedLog.Info(nameof(SceneTreePlayer), "playing " + name + " (" + runner.Tree.Steps.Count + " steps)");
            return true;
        }
        runner.Finished -= End;
        return false;
    }

    /// <summary>Makes the toast the lines' presenter, where none is set (once).</summary>
    public static void Install() => EngineServices.Current.Dialogue ??= ShowLine;

    /// <summary>Makes the scene trees the opening's player of <paramref name="architecture"/> where no view plays them.</summary>
    public static void InstallOpening(IArchitecture architecture)
    {
        var views = SceneViews.Of(architecture);
        views.OpeningPlayer ??= Play;
    }

    /// <summary>A tree's line as a toast; the tree goes on after the line's seconds.</summary>
    public static void ShowLine(TreeRunner runner, TreeStep step, Action done)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(done);
        var text = GameUtils.GetText(step.Text, step.Text);
        if (!string.IsNullOrEmpty(step.Speaker))
            text = step.Speaker + ": " + text;
        try
        {
            if (MessageBox.Create(text) is null)
                TaggedLog.Info(nameof(SceneTreePlayer), text);
        }
        catch (Exception e)
        {
            TaggedLog.Error(nameof(SceneTreePlayer), "the line " + step.Text + " could not be shown: " + e.GetType().Name + ": " + e.Message);
        }
        runner.StartCoroutine(After(step.Seconds, done));
    }

    private static IEnumerator After(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }
}
