using System.Collections;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Navigation;
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The hand-over from the start-up to the shop: puts the shop floor's calls in the scene-start command's places,
/// lets scene files name icon sprites, shows the loading view and runs the first load of the main scene.
/// </summary>
public sealed class ShopStartHook : IGameStartHook
{
    /// <summary>The asset path prefix of an icon sprite in a scene file: "sprite:" + the icon table's name.</summary>
    public const string SpritePrefix = "sprite:";

    /// <summary>Makes the shop the start-up's next step of the game container (the executable's entry calls it).</summary>
    public static void Install()
    {
        // a showcase that registered its own start first keeps it
        var game = GameArchitecture.Interface;
        if (game.GetUtility<IGameStartHook>() is null)
            game.RegisterUtility<IGameStartHook>(new ShopStartHook());
        // the opening and the scene's lines play from the level scene's trees until a view plays them
        SceneTreePlayer.Install();
        SceneTreePlayer.InstallOpening(game);
        InstallAssetResolver();
    }

    /// <summary>Fills the scene-start command's places that the shop floor owns, in <paramref name="architecture"/> (a place already filled is kept).</summary>
    public static void InstallScenePlaces(IArchitecture architecture)
    {
        if (LevelLifecycle.Of(architecture)?.SceneStartSteps is not { } steps)
        {
            TaggedLog.Warning(nameof(ShopStartHook), "no level lifecycle in the container (the roots register it): the scene start's places stay empty");
            return;
        }
        steps.Fill(architecture, "SceneFurnituresController.InitAllFurnitures", static a => SceneFurnituresController.Of(a)?.InitAllFurnitures());
        steps.Fill(architecture, "FloatTipSystem", static a => a.GetSystem<FloatTipSystem>(autoCreate: false)?.AfterSceneInit());
        steps.Fill(architecture, "PathFinding.IterationsPerFrame", static _ => NavSystem.Current.IterationsPerFrame = 999);
        // after each level load (the start's and a change's): the views' render rigs under a node of the new scene
        // each level's music: the "Level" state group follows the shop level, then the bed event (a second start adds nothing)
        ScenePlaces.Fill(architecture, ScenePlaces.PlayMainMusic, static a =>
        {
            VARNIX.Sound.SoundManager.ModifyStateChange(MusicStateGroup, MusicState(a));
            VARNIX.Sound.SoundManager.ExecuteEvent(MusicEvent);
        });
        // the first level load fills the preload store (pools, weapon records, task lists, stored templates); later loads find it filled
        ScenePlaces.Fill(architecture, ScenePlaces.PreloadResources, static _ => FillPreloadStore());
        // a step of the same fill for each frame of the level start's wait before it, so no one frame holds it all;
        // once the last step has filled it, the level's music bed starts decoding on a worker and the texts' font
        // page is asked for (the busy frames right after the registration are left alone)
        ScenePlaces.Fill(architecture, ScenePlaces.PreloadResourcesStep, static a =>
        {
            FillPreloadStoreStep();
            if (!Tables.PreloadResourceData._isInit)
                return;
            DecodeMusicAhead(a);
            PrepareFirstTexts();
        });
        ScenePlaces.Fill(architecture, ScenePlaces.ResetSkeletonInUI, static a => a.GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.ResetData());
    }

    /// <summary>The event of each level's music, and the state group that picks the level's bed.</summary>
    public const string MusicEvent = "BGM_Main_Brooklyn", MusicStateGroup = "Level";

    // the "Level" state of the current shop level
    private static string MusicState(IArchitecture a) =>
        a.GetSystem<UserDataSystem>().GetCurrentLevelId().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts decoding the clips the level's music event will start (its bed, in a bundle that is open by then) on a
    /// worker: the event in the level start's frame then takes the clip instead of reading and decoding it there
    /// (4-9 ms). A clip already started or read is not started again.
    /// </summary>
    public static void DecodeMusicAhead(IArchitecture architecture)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        VARNIX.Sound.SoundManager.DecodeClipsAhead(MusicEvent, MusicStateGroup, MusicState(architecture));
    }

    /// <summary>
    /// Once the texts' default font has loaded ahead (see <see cref="Garrow.Engine.UI.UIFonts.LoadDefaultAhead"/>), takes it and has the
    /// renderer upload its first atlas page (4 MB; 4-9 ms under a software renderer), so the first text of the level
    /// start (the opening's skip button on a first start) does not. Nothing while the font still loads (its first
    /// text then uploads the page, as before); a page already uploaded is not uploaded again.
    /// </summary>
    public static void PrepareFirstTexts()
    {
        if (!Garrow.Engine.UI.UIFonts.IsDefaultReady)
            return;
        if (Garrow.Engine.UI.UIFonts.Default is { AtlasPages: [var page, ..] } && EngineRuntime.CurrentOrNull is { } runtime)
            runtime.Rendering.PrepareTexture(page);
    }

    /// <summary>The first level load's fill of the preload store, after the templates the game builds in code.</summary>
    public static void FillPreloadStore()
    {
        RegisterCodeTemplates();
        Tables.PreloadResourceData.InitData();
    }

    /// <summary>One step of <see cref="FillPreloadStore"/> (the templates made in code come with the first); nothing once the store is filled.</summary>
    public static void FillPreloadStoreStep()
    {
        if (Tables.PreloadResourceData._isInit)
            return;
        RegisterCodeTemplates();
        Tables.PreloadResourceData.InitDataStep();
    }

    /// <summary>
    /// Registers the stored templates the game builds in code and the preload store loads (the tips, the floor's
    /// bursts, the staff's bullets, the zombies' coin pile, the other-resources counter), so the store finds them
    /// at its first fill; the content checker asks the same registrations what the game makes.
    /// </summary>
    public static void RegisterCodeTemplates()
    {
        // the tip templates and the floor's bursts are code: registered first, the store takes them instead of reporting them missing
        FloatTipTemplates.EnsureRegistered();
        SceneEffectTemplates.EnsureRegistered();
        // the staff's flying bullet and the zombies' coin pile are code too, registered on their first use otherwise
        StaffTemplates.EnsureRegistered();
        ZombieDropSystem.EnsureTemplate();
        ResourcesItemOther.EnsureRegistered();
    }

    /// <summary>Scene files name icons as "sprite:NAME"; anything else goes to the resolver that was there before.</summary>
    public static void InstallAssetResolver()
    {
        // the rigs draw the built characters sheet (the drawn bodies, hands and chests) where the content has it
        var services = EngineServices.Current;
        services.BuiltSheet ??= new RigPictures().Find;
        var previous = services.AssetResolver;
        if (previous is { Target: SpriteResolver })
            return;
        services.AssetResolver = new SpriteResolver(previous).Resolve;
    }

    public IEnumerator StartGame(IArchitecture architecture)
    {
        InstallScenePlaces(architecture);
        FloatViewTemplate.EnsureRegistered();
        var controller = GameSceneController.Instance ?? CreateOnBoot();
        if (controller is null)
        {
            TaggedLog.Error(nameof(ShopStartHook), "no scene flow controller; the shop does not start");
            yield break;
        }
        controller.UseArchitecture(architecture);
        BindDeveloperKeys(architecture);
        var views = SceneViews.Of(architecture);
        views.LoadingView ??= FindLaunchView();
        controller.ShowLoadingView();
        // a host's change to the save before the first level loads (the developer host's ready saves)
        architecture.GetUtility<IShopStartSeed>()?.BeforeFirstLoad(architecture);
        yield return controller.FirstLoadMainScene();
    }

    /// <summary>Coins the developer key C grants.</summary>
    public const double DeveloperCoins = 10000;

    // with the developer keys on, C grants coins (no other feature binds C yet)
    private static void BindDeveloperKeys(IArchitecture architecture)
    {
        if (architecture.GetSystem<DebugInputSystem>(autoCreate: false) is { Active: true } keys)
            keys.Bind(Garrow.Engine.Input.Key.C, () => architecture.GetSystem<UserDataSystem>().ChangeCoin(DeveloperCoins));
    }

    // a run after an earlier one in the same process (tests) finds the singleton base shut down: make it anew
    private static GameSceneController? CreateOnBoot()
    {
        if (EngineRuntime.CurrentOrNull is null)
            return null;
        var boot = GameObject.Find(GameSceneController.BootObjectName);
        if (boot is null)
        {
            boot = new GameObject(GameSceneController.BootObjectName);
            EngineObject.DontDestroyOnLoad(boot);
        }
        return boot.GetComponent<GameSceneController>() ?? boot.AddComponent<GameSceneController>();
    }

    // the launch's loading view on the application scene's object (the app's, found by the view's interface)
    private static ILoadingView? FindLaunchView()
    {
        var go = GameObject.Find("ApplicationScene");
        return go?.GetComponent<ILoadingView>();
    }

    /// <summary>
    /// The rig pictures of the built characters sheet, each cut into a texture of its own once: small textures share
    /// the GPU renderer's atlas pages with the other small pictures (the shapes, the tips), so rigs batch as the
    /// code-drawn pictures did instead of breaking every batch on the whole sheet.
    /// </summary>
    private sealed class RigPictures
    {
        private readonly Dictionary<string, Sprite?> cut = new(StringComparer.Ordinal);

        public Sprite? Find(string name)
        {
            if (cut.TryGetValue(name, out var known))
                return known;
            Sprite? sprite = null;
            if (UiUtils.LoadDyn(CharacterArt.SheetName, logError: false) is { texture: Texture2D sheet } dyn && dyn.GetSpriteInfo(name) is { } info)
            {
                int x = (int)info.rect.X, w = (int)info.rect.Width, h = (int)info.rect.Height;
                var top = sheet.Height - (int)info.rect.Y - h; // sheet areas count rows from the bottom
                if (w > 0 && h > 0 && x >= 0 && top >= 0 && x + w <= sheet.Width && top + h <= sheet.Height)
                {
                    var pixels = new byte[w * h * 4];
                    for (var row = 0; row < h; row++)
                        Buffer.BlockCopy(sheet.Pixels, ((top + row) * sheet.Width + x) * 4, pixels, row * w * 4, w * 4);
                    sprite = Sprite.Create(new Texture2D(w, h, pixels, name), 100f, name: name);
                }
            }
            cut[name] = sprite;
            return sprite;
        }
    }

    private sealed class SpriteResolver(Func<string, Type, object?>? next)
    {
        private readonly Dictionary<string, Sprite?> cache = new(StringComparer.Ordinal);

        public object? Resolve(string path, Type type)
        {
            if (!path.StartsWith(SpritePrefix, StringComparison.Ordinal))
                return next?.Invoke(path, type);
            var name = path[SpritePrefix.Length..];
            if (!cache.TryGetValue(name, out var sprite))
            {
                sprite = null;
                if (GameUtils.GetImageAtlas(name) is { } row && UiUtils.LoadDyn(row.atlasName) is { } sheet
                    && sheet.GetSpriteInfo(name) is { } info)
                    sprite = info.sprite ?? info.CreateSprite(sheet.texture);
                cache[name] = sprite;
            }
            if (sprite is null)
                return null;
            return type.IsInstanceOfType(sprite) ? sprite : type.IsInstanceOfType(sprite.Texture) ? sprite.Texture : null;
        }
    }
}
