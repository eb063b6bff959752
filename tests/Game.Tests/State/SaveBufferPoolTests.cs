using System.Buffers;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The per-frame save's buffers go round between the main thread and the save writer without the process's shared
/// array pool: with another thread taking every array that pool holds, a steady save frame still allocates nothing.
/// </summary>
[StartsFirst]
public sealed class SaveBufferPoolTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Steady_saves_allocate_nothing_while_another_thread_drains_the_shared_pool()
    {
        h.Container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(h.Container);
        h.Container.RegisterSystem(new ArchiveManager());
        var prefs = h.Container.GetUtility<IPrefs>()!;
        var strings = h.Container.GetModel<GameStringPrefsModel>()!;
        var ints = h.Container.GetModel<GameIntPrefsModel>()!;
        prefs.SetInt("OpeningFinished", 1);
        prefs.SetString("LastLanguage", "en");
        var texts = Enumerable.Range(100_000, 660).Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        void SaveFrame(int i)
        {
            prefs.SetString("KEY_TOTAL_GAMETIME", texts[i]);
            strings.Save();
            ints.Save();
            h.Frame();
        }

        // what the rest of a process does to the shared pool at its worst: takes what is there and keeps it
        using var stop = new CancellationTokenSource();
        var drain = new Thread(() =>
        {
            var kept = new List<byte[]>();
            while (!stop.IsCancellationRequested)
            {
                for (var size = 16; size <= 4096; size *= 2)
                    kept.Add(ArrayPool<byte>.Shared.Rent(size));
                if (kept.Count > 10_000)
                    kept.Clear();
            }
        })
        { IsBackground = true, Name = "Shared pool drain" };
        drain.Start();
        try
        {
            for (var i = 0; i < 60; i++)
                SaveFrame(i);
            var next = 60;
            Assert.Equal(0, SteadyAllocation.LeastOf(3, () =>
            {
                for (var end = next + 200; next < end; next++)
                    SaveFrame(next);
            }));
        }
        finally
        {
            stop.Cancel();
            drain.Join();
        }
        Assert.Equal("100659", prefs.GetString("KEY_TOTAL_GAMETIME"));
    }
}
