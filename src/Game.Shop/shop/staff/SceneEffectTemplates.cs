using Garrow.Engine;
using Garrow.Engine.Effects;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using IdleGarrow.State;

namespace IdleGarrow.Shop;

/// <summary>
/// The shop floor's particle bursts at the paths the preload store loads them from, each drawn from its file in
/// content/effects: the box a packed hire comes out of, the coins an employee's sale burns into (on the floor and on
/// the furniture card), the soul of a beaten thief, the gleam of a perfect weapon. A missing or broken file is logged once and its burst is a plain disc puff, never nothing.
/// </summary>
public static class SceneEffectTemplates
{
    /// <summary>The preload path and the effect file it is drawn from.</summary>
    public static readonly IReadOnlyList<(string Path, string Effect)> All =
    [
        ("Particles/Fx_FurnitureOpenBox", "Fx_FurnitureOpenBox"),
        ("Assets/Game/BriskenHollow/Particles/UI_Furniture_Cash", "fx_coin_burst"),
        ("Particles/Scene_Item_Soul", "fx_death_puff"),
        // the coin burst of the UI's furniture card, and the gleam of a customer's perfect weapon
        ("Assets/Game/BriskenHollow/Particles/UI_Furniture_CashNew", "fx_coin_burst"),
        ("Particles/Scene_PerfectWeapon", "fx_perfect_weapon"),
    ];

    /// <summary>Drawn over the floor's figures, as the float panel's own bursts are.</summary>
    public const int SortingOrder = 40;

    private static readonly HostValue<Dictionary<string, ParticleEffectFile?>> filesValue = HostValue.Made<Dictionary<string, ParticleEffectFile?>>(static () => new Dictionary<string, ParticleEffectFile?>(StringComparer.Ordinal));
    private static Dictionary<string, ParticleEffectFile?> files => filesValue.Value;

    public static void EnsureRegistered()
    {
        foreach (var (path, effect) in All)
        {
            if (!Templates.Exists(path))
                Templates.Register(path, root => Build(root, effect));
        }
    }

    private static void Build(GameObject root, string effect)
    {
        var emitter = root.AddComponent<ParticleEmitter>();
        var renderer = root.AddComponent<ParticleEmitterRenderer>();
        renderer.SortingOrder = SortingOrder;
        var file = Load(effect);
        if (file is not null)
        {
            file.ApplyTo(emitter, renderer);
        }
        else
        {
            emitter.Main.Duration = 0.4f;
            emitter.Main.Loop = false;
            emitter.Main.StartLifetime = new MinMaxCurve(0.4f, 0.7f);
            emitter.Main.StartSpeed = new MinMaxCurve(1f, 2.5f);
            emitter.Main.StartSize = new MinMaxCurve(0.12f, 0.24f);
            emitter.Main.MaxParticles = 24;
            emitter.Emission.RateOverTime = 0f;
            emitter.Emission.Bursts.Add(new ParticleBurst(0, 16));
        }
        renderer.Sprite = SpriteOf(file?.Sprite);
        root.AddComponent<ReplayOnEnable>();
    }

    private static ParticleEffectFile? Load(string effect)
    {
        lock (files)
        {
            if (files.TryGetValue(effect, out var known))
                return known;
            ParticleEffectFile? file = null;
            var path = AppStorage.FindContentFile("effects/" + effect + ".json");
            if (path is null)
            {
                Log.Error("[SceneEffectTemplates] effect " + effect + " is missing from content/effects; a plain puff is shown");
            }
            else
            {
                file = ParticleEffectFile.Parse(effect, File.ReadAllText(path), out var problem);
                if (file is null)
                    Log.Error("[SceneEffectTemplates] effect " + effect + " is refused: " + problem);
            }
            files[effect] = file;
            return file;
        }
    }

    private static readonly HostValue<Sprite?> coinValue = new();
    private static Sprite? coin { get => coinValue.Value; set => coinValue.Value = value; }

    // the coin burst throws the game's coin icon; the other bursts are soft discs
    private static Sprite SpriteOf(string? name) =>
        (name == "coin" ? coin ??= UiUtils.GetAtlasSprite(UiUtils.GetDynPath("common"), "item_coin") : null) ?? ShapeTextures.Circle(16);

    /// <summary>A pooled burst plays again from its start each time it is taken from the pool.</summary>
    private sealed class ReplayOnEnable : Component
    {
        protected override void OnEnable()
        {
            if (GetComponent<ParticleEmitter>() is not { } emitter)
                return;
            emitter.Stop(clear: true);
            emitter.Pause();
            emitter.Play();
        }
    }
}
