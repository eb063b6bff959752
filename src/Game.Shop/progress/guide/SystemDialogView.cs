using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>
/// The scripted lines of the shop's characters: a portrait on the left or the right, the speaker's name and a line
/// typed out letter by letter. Lines chain into the next one, may move on by themselves after a time and may dim
/// the screen. When the last line of a chain closes the caller's callback runs and
/// <see cref="DelegateCommand.DialogComplete"/> is dispatched. A line id without a row ends the chain there (logged).
/// </summary>
public sealed class SystemDialogView : AnimationViewBase
{
    /// <summary>Seconds a line waits before it takes taps (lines that move on by themselves take them at once).</summary>
    public const float TapGuard = 0.5f;

    public GameObject? contentNode, clickFrame, maskNode;
    public Text? contentTxt;
    public DynamicTextureHolder? leftIconImg, rightIconImg;
    public GameObject? leftIconHolder, rightIconHolder, leftNameNode, rightNameNode;
    public Text? leftNameTxt, rightNameTxt;
    public GameObject? nextFlag;

    private bool isAutoNext;
    private bool canClick = true;
    private float currentTime;
    private float durationTime;
    private NpcSystemDialogTemplate? config;
    private Action? callBack;
    private bool created;
    private bool typing;

    /// <summary>The row shown now, or null.</summary>
    public NpcSystemDialogTemplate? CurrentRow => config;

    /// <summary>Whether a tap would be taken now.</summary>
    public bool CanClick => canClick;

    /// <summary>Where the view takes taps (the autoplay taps its centre).</summary>
    public RectTransform? ClickArea => clickFrame?.Transform as RectTransform;

    /// <summary>The rows come from here (the game's table unless a test gives its own).</summary>
    public Func<string, NpcSystemDialogTemplate?> Rows { get; set; } = static id => NpcSystemDialogTemplateByte.LoadedInstance?.Tem(id);

    /// <summary>The language texts (the game's table unless a test gives its own).</summary>
    public Func<string, string> Texts { get; set; } = static id => GameUtils.GetText(id, "");

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (created)
            return;
        created = true;
        if (clickFrame is not null)
            EventHandle.RegistEvent<EventHandle.Click>(clickFrame.Transform, OnClick);
    }

    public void ShowDialog(string systemDialogId, Action? callBack, object[]? args)
    {
        this.callBack = callBack;
        InternalShowDialog(systemDialogId, args);
    }

    private void InternalShowDialog(string id, object[]? args)
    {
        if (contentTxt is not null)
            contentTxt.Value = "";
        nextFlag?.SetActive(false);
        contentNode?.SetActive(true);
        clickFrame?.SetActive(true);
        config = string.IsNullOrEmpty(id) ? null : Rows(id);
        if (config is null)
        {
            LogError("no NpcSystemDialog row " + id + "; the dialog ends here");
            Finish();
            return;
        }
        if (config.autoCLoseTime > 0)
        {
            durationTime = config.autoCLoseTime;
            isAutoNext = true;
            canClick = true;
        }
        else
        {
            isAutoNext = false;
            canClick = false;
        }
        currentTime = 0;
        maskNode?.SetActive(config.isMask == 1);
        var right = config.iconRight == 1;
        leftIconHolder?.SetActive(!right);
        leftNameNode?.SetActive(!right);
        rightIconHolder?.SetActive(right);
        rightNameNode?.SetActive(right);
        var user = GetModel<UserDataModel>()?.GetUserData();
        var name = config.nameId == "1" ? user?.PlayerName ?? "" : Texts(config.nameId);
        var nameTxt = right ? rightNameTxt : leftNameTxt;
        if (nameTxt is not null)
            nameTxt.Value = name;
        var sprite = config.iconName == "1" ? ActorTemplateByte.Instance?.Tem(user?.RoleId ?? "")?.actorIcon ?? "" : config.iconName;
        if (sprite.Length > 0 && GameUtils.GetImageAtlas(sprite) is not null)
            UiUtils.SetSprite(right ? rightIconImg : leftIconImg, sprite);
        var text = Texts(config.contentId);
        if (args is { Length: >= 1 and <= 3 })
        {
            try
            {
                text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
            }
            catch (FormatException)
            {
                // more placeholders than arguments: the line shows as written
            }
        }
        if (contentTxt is not null)
        {
            typing = true;
            // the table's speed is letters per second; the typewriter waits seconds per letter
            contentTxt.TypeText(text, config.textSpeed > 0 ? 1f / config.textSpeed : -1f, OnTyped);
        }
    }

    private void OnTyped()
    {
        typing = false;
        nextFlag?.SetActive(!string.IsNullOrEmpty(config?.haveNextDialog));
    }

    protected override void Update()
    {
        if (config is null)
            return;
        var dt = EngineTime.DeltaTime;
        if (isAutoNext)
        {
            durationTime -= dt;
            if (durationTime <= 0)
                ToNext();
        }
        else if (!canClick)
        {
            currentTime += dt;
            if (currentTime >= TapGuard)
            {
                currentTime = 0;
                canClick = true;
            }
        }
    }

    /// <summary>Advances the clocks by <paramref name="seconds"/> of game time (tests drive the view without frames).</summary>
    public void Tick(float seconds)
    {
        if (config is null)
            return;
        if (isAutoNext)
        {
            durationTime -= seconds;
            if (durationTime <= 0)
                ToNext();
        }
        else if (!canClick && (currentTime += seconds) >= TapGuard)
        {
            currentTime = 0;
            canClick = true;
        }
    }

    /// <summary>Whether the line is still being typed.</summary>
    public bool IsTyping => typing && contentTxt is not null && contentTxt.IsSkippable();

    public void OnClick(GameObject? _)
    {
        if (!canClick || config is null)
            return;
        if (IsTyping)
        {
            contentTxt!.SkipTypeText();
            return;
        }
        ToNext();
    }

    public void ToNext()
    {
        var next = config?.haveNextDialog;
        if (!string.IsNullOrEmpty(next))
        {
            InternalShowDialog(next, null);
            return;
        }
        Finish();
    }

    private void Finish()
    {
        CloseDialog();
        var cb = callBack;
        callBack = null;
        try
        {
            cb?.Invoke();
        }
        catch (Exception e)
        {
            LogError("the dialog's callback failed: " + e.Message);
        }
        GetSystem<DelegateManager>().Dispatch(DelegateCommand.DialogComplete);
    }

    public void CloseDialog()
    {
        contentNode?.SetActive(false);
        leftIconHolder?.SetActive(false);
        rightIconHolder?.SetActive(false);
        leftNameNode?.SetActive(false);
        rightNameNode?.SetActive(false);
        clickFrame?.SetActive(false);
        maskNode?.SetActive(false);
        isAutoNext = false;
        canClick = true;
        currentTime = 0;
        config = null;
        typing = false;
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<SystemDialogView>();
    }
}
