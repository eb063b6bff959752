/*
 * Shows 500 recycled rows when the panel receives its data, and counts pauses and resumes so that
 * a script can wait for the panel to come back after a dialog closes.
 */
using Garrow.Engine.UI;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.UI;

/// <summary>The showcase's full-screen panel: a title and a long recycled list.</summary>
public sealed class ShowcasePanel : AbstractBasePanel
{
    public const string TemplatePath = "UI/Prefab/Demo/ShowcasePanel";

    public ShowcaseList? list;
    public Text? title;

    public int Resumes { get; private set; }

    public int Pauses { get; private set; }

    public override IArchitecture GetArchitecture() => Owner?.GetArchitecture() ?? GameArchitecture.Interface;

    public override void InitWithPanelData(BasePanelData? data)
    {
        if (list is null)
            return;
        // Init hands over the row filler only once; a repeated call just shows the rows again.
        if (!list.isInit)
            list.Init((cell, i) => cell.UpdateIndex(i));
        list.ShowList(500);
    }

    public override void OnPause() => Pauses++;

    public override void OnResume() => Resumes++;
}
