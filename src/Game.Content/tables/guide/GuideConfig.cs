using System.Text.Json;
using System.Text.Json.Serialization;
using IdleGarrow.UI;


namespace IdleGarrow.Progress;

/// <summary>The kinds of guide step; the manager makes a handler for nine of them, the others complete at once.</summary>
public enum EGuideType
{
    None = 0,
    DialogTree = 1,
    MaskClick = 2,
    RingClick = 3,
    ShowTip = 4,
    Dialog = 5,
    AutoSceneMaskClick = 6,
    UIBackMain = 7,
    TreatyTeam = 8,
    AreaMapShowCompleted = 9,
    UIClose = 10,
    AutoSceneMaskClick2 = 11,
    BackMainScene = 12,
    AreaMapHideCompleted = 13,
    GivePlayerItem = 14,
    AutoClick = 15,
    CameraAutoMove = 16,
    OpenUI = 17,
    HideFloatView = 18,
}

/// <summary>The authors' class of a guide (kept with the content, read by nothing).</summary>
public enum EGuideClass
{
    NewUser = 1,
    Event = 2,
}

/// <summary>One step of a guide model.</summary>
public sealed class GuideStepData
{
    public string desc = "";
    public EGuideType type;
    public bool isValid = true;

    /// <summary>Mostly the name of the object the step acts on; "A/B" names the child B of the object A.</summary>
    public string param = "";

    /// <summary>ShowTip: seconds after which the tip completes by itself.</summary>
    public string param1 = "";

    /// <summary>The language id of the tip the click view shows.</summary>
    public string tipId = "";

    /// <summary>Seconds of real time before the handler acts.</summary>
    public float delay;

    public float offsetY;

    /// <summary>When set, the step (also) completes when this command is dispatched.</summary>
    public DelegateCommand completeEvent;

    /// <summary>MaskClick with a <see cref="completeEvent"/>: the tap on the target closes the click view.</summary>
    public bool needHideGuideMask;
}

/// <summary>One guide model as authored.</summary>
public sealed class GuideData
{
    public string id = "";
    public string desc = "";
    public EGuideClass guideType = EGuideClass.NewUser;
    public EGuideModel model;
    public bool canSkip;
    public List<EGuideModel> skipModels = [];
    public bool isValid = true;
    public bool isSoft;
    public string param = "";
    public EGuideModel needCompletedModel;
    public List<GuideStepData> stepDatas = [];
}

/// <summary>
/// The guide content, the asset "Config/GuideConfig" (JSON, built from content/config/GuideConfig.json): the guide
/// models and their steps.
/// </summary>
public sealed class GuideConfig
{
    public const string AssetPath = "Config/GuideConfig";

    public List<GuideData> guides = [];

    private Dictionary<EGuideModel, GuideData>? byModel;

    /// <summary>The first entry of <paramref name="model"/>, or null.</summary>
    public GuideData? GetModelData(EGuideModel model)
    {
        if (byModel is null)
        {
            // indexed once: a start checks the data on every coin change, so the lookup must not walk the list
            var map = new Dictionary<EGuideModel, GuideData>();
            foreach (var g in guides ?? [])
            {
                if (g is not null)
                    map.TryAdd(g.model, g);
            }
            byModel = map;
        }
        return byModel.GetValueOrDefault(model);
    }

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads the asset; throws <see cref="JsonException"/> on malformed text.</summary>
    public static GuideConfig FromJson(string json) =>
        JsonSerializer.Deserialize<GuideConfig>(json, JsonOptions) ?? throw new JsonException("GuideConfig asset is null");
}
