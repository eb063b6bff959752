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
/// The game's level-1 floor lit, unlit and lit with bloom in one process ("--entry LitFloorCompareEntry"; run it
/// uncapped with "--fps 0" in the window). Once the floor is up, the main camera takes turns in blocks of 30 frames:
/// unlit (no light pass, as "--game-light-off" draws it), lit, lit the way before the picture was folded with the
/// global colour (the light multiplied over the whole screen), lit with bloom. The first 5 frames after each switch
/// are not counted. After 20 rounds it logs the frame interval of each (median and mean, ms) on one line, starting
/// "[LitFloor]", and the lit ones as multiples of the unlit. Give enough "--frames" (about 3,000).
/// </summary>
public sealed class LitFloorCompareEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        new ApplicationSceneEntry().Start(context);
        var go = new GameObject("lit floor compare");
        go.AddComponent<Turns>();
        EngineObject.DontDestroyOnLoad(go);
    }

    private sealed class Turns : Component
    {
        private const int Block = 30;
        private const int Settle = 5;
        private const int Rounds = 20;
        private const int Modes = 4;
        private static readonly string[] names = ["unlit", "lit", "lit, full-screen multiply", "bloom"];

        private readonly List<double>[] intervals = [new(), new(), new(), new()];
        private long last;
        private int frame = -1;
        private int upFrames;
        private LightPass2D? pass;
        private bool done;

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
                if (!(GameSceneController.HasInstance && GameSceneController.Instance!.LevelStarted && Camera.Main?.LightPass is not null) || ++upFrames < 120)
                    return;
                pass = Camera.Main!.LightPass;
                frame = 0;
            }
            if ((frame - 1) % Block >= Settle && frame > 0)
                intervals[(frame - 1) / Block % Modes].Add(interval);
            frame++;
            if (frame >= Block * Modes * Rounds)
            {
                Report();
                Camera.Main!.LightPass = pass;
                pass!.FoldGlobalColor = true;
                done = true;
                return;
            }
            var mode = frame / Block % Modes;
            Camera.Main!.LightPass = mode == 0 ? null : pass;
            pass!.FoldGlobalColor = mode != 2;
            // the pass reads its bloom from the feature's parameters every frame
            if (Light2DRenderFeature.Instance?.Parameters is { } p)
                p.enableBloom = mode == 3;
        }

        private void Report()
        {
            var line = new System.Text.StringBuilder("[LitFloor]");
            double unlit = 0;
            for (var i = 0; i < Modes; i++)
            {
                var list = intervals[i];
                list.Sort();
                var median = list[list.Count / 2];
                var mean = list.Average();
                if (i == 0)
                    unlit = median;
                line.Append(CultureInfo.InvariantCulture, $" {names[i]} p50 {median:F2} mean {mean:F2} ms ({list.Count} frames)");
                if (i > 0)
                    line.Append(CultureInfo.InvariantCulture, $" = {median / unlit:F2}x");
                line.Append(';');
            }
            Log.Info(line.ToString());
        }
    }
}
