using System.Diagnostics;
using System.Globalization;
using Custom2DLightRenderFeature;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using IdleGarrow.Shop;

namespace Garrow.Samples.Shop;

/// <summary>
/// The game's floor lit, unlit and lit with bloom in one process ("--entry LitFloorCompareEntry"; run it
/// uncapped with "--fps 0" in the window, or at the default cap to see whether a floor holds 60 fps). A fresh data
/// folder gives level 1; a folder whose save is on a later level gives that level's floor, and "--game-autoplay"
/// keeps it busy. Once the floor is up, the main camera takes turns in blocks of 30 frames:
/// unlit (no light pass, as "--game-light-off" draws it), lit, lit the way before the picture was folded with the
/// global colour (the light multiplied over the whole screen), lit with bloom (the default: one small bloom texture),
/// lit with bloom through the halving chain of before (nine render targets), lit with the default bloom drawn every
/// frame (as when the lamps move; by default its textures are kept while they stand still). The first 5 frames after each switch are
/// not counted. After 14 rounds it logs the frame interval of each (median and mean, ms) on one line, starting
/// "[LitFloor]", and the lit ones as multiples of the unlit, and ends the run. Give enough "--frames" (3,000 at
/// the cap; uncapped, the loading's unchanged frames are fast, so give far more). With
/// "--game-lit-steps" it also takes turns with the bloom at one level (the light texture alone, the combine working out
/// the finest level itself) and at two (one level in the bloom texture), both drawn every frame, which price its steps
/// (about 4,500 frames).
/// </summary>
public sealed class LitFloorCompareEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var go = new GameObject("lit floor compare");
        // the run ends once the figures are logged: uncapped, a frame limit alone would be spent in the loading's
        // waits, whose unchanged frames take well under a millisecond
        go.AddComponent<Turns>().Finished = () => context.QuitRequested = true;
        EngineObject.DontDestroyOnLoad(go);
    }

    private sealed class Turns : Component
    {
        private const int Block = 30;
        private const int Settle = 5;
        private const int Rounds = 14;

        // name, lit, folded, bloom, the chain, bloom levels (0: as the settings say), bloom kept while the lamps stand still
        private static readonly (string Name, bool Lit, bool Fold, bool Bloom, bool Chain, int Levels, bool Keep)[] allModes =
        [
            ("unlit", false, true, false, false, 0, true),
            ("lit", true, true, false, false, 0, true),
            ("lit, full-screen multiply", true, false, false, false, 0, true),
            ("bloom", true, true, true, false, 0, true),
            ("bloom, chain", true, true, true, true, 0, true),
            ("bloom, drawn every frame", true, true, true, false, 0, false),
            ("bloom, 1 level", true, true, true, false, 1, false),
            ("bloom, 2 levels, drawn every frame", true, true, true, false, 2, false),
        ];

        private readonly int modes = Environment.GetCommandLineArgs().Contains("--game-lit-steps") ? allModes.Length : 6;
        private readonly List<double>[] intervals = [new(), new(), new(), new(), new(), new(), new(), new()];
        private int settingsLevels;
        private float bloomCoverage;
        private (int Customers, int Fighters, int Enemies) crowd;
        private long last;
        private int frame = -1;
        private int upFrames;
        private LightPass2D? pass;
        private bool done;

        /// <summary>Called once the figures are logged.</summary>
        public Action? Finished { get; set; }

        protected internal override void Update()
        {
            var now = Stopwatch.GetTimestamp();
            var interval = last == 0 ? 0 : Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            if (done)
                return;
            if (frame < 0)
            {
                // two seconds of the floor first (the loading view closes, the staff walk in)
                if (!(GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true } && Camera.Main?.LightPass is not null) || ++upFrames < 120)
                    return;
                pass = Camera.Main!.LightPass;
                settingsLevels = Light2DRenderFeature.Instance?.Parameters?.iterations ?? 4;
                frame = 0;
            }
            if ((frame - 1) % Block >= Settle && frame > 0)
            {
                intervals[(frame - 1) / Block % modes].Add(interval);
                // how much of the camera the lamps' bloom reaches (above half, the combine runs over the whole screen)
                if ((frame - 1) / Block % modes == 3)
                    bloomCoverage = pass!.AreaCoverage;
                if ((frame - 1) % Block == Settle)
                    CountCrowd();
            }
            frame++;
            var parameters = Light2DRenderFeature.Instance?.Parameters;
            if (frame >= Block * modes * Rounds)
            {
                Report();
                Camera.Main!.LightPass = pass;
                pass!.FoldGlobalColor = true;
                pass.FullBloomChain = false;
                pass.KeepsUnchangedBloom = true;
                if (parameters is not null)
                {
                    parameters.enableBloom = false;
                    parameters.iterations = settingsLevels;
                }
                done = true;
                Finished?.Invoke();
                return;
            }
            var mode = allModes[frame / Block % modes];
            Camera.Main!.LightPass = mode.Lit ? pass : null;
            pass!.FoldGlobalColor = mode.Fold;
            pass.FullBloomChain = mode.Chain;
            pass.KeepsUnchangedBloom = mode.Keep;
            // the pass reads its bloom from the feature's parameters every frame
            if (parameters is not null)
            {
                parameters.enableBloom = mode.Bloom;
                parameters.iterations = mode.Levels > 0 ? mode.Levels : settingsLevels;
            }
        }

        // the busiest the floor was while the turns ran, so a run says what it measured
        private void CountCrowd()
        {
            var architecture = Keelwork.GameArchitecture.Interface;
            var characters = architecture.GetSystem<CharacterSystem>(autoCreate: false);
            var customers = characters?.GetCustomerList().Count ?? 0;
            var fighters = characters?.GetFightCustomerList().Count ?? 0;
            var enemies = IdleEnemySystem.Of(architecture)?.GetEnemyList().Count ?? 0;
            crowd = (Math.Max(crowd.Customers, customers), Math.Max(crowd.Fighters, fighters), Math.Max(crowd.Enemies, enemies));
        }

        private void Report()
        {
            var line = new System.Text.StringBuilder("[LitFloor]");
            double unlit = 0;
            for (var i = 0; i < modes; i++)
            {
                var list = intervals[i];
                list.Sort();
                var median = list[list.Count / 2];
                var mean = list.Average();
                if (i == 0)
                    unlit = median;
                line.Append(CultureInfo.InvariantCulture, $" {allModes[i].Name} p50 {median:F2} mean {mean:F2} ms ({list.Count} frames)");
                if (i > 0)
                    line.Append(CultureInfo.InvariantCulture, $" = {median / unlit:F2}x");
                line.Append(';');
            }
            line.Append(CultureInfo.InvariantCulture, $" bloom areas {bloomCoverage:P0} of the camera;");
            line.Append(CultureInfo.InvariantCulture, $" most on the floor at once: {crowd.Customers} customers, {crowd.Fighters} of them fighting, {crowd.Enemies} enemies");
            Log.Info(line.ToString());
        }
    }
}
