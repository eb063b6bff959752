using Garrow.Engine.RaylibBackend;
using Garrow.Engine.Rendering;
using Xunit;

namespace Garrow.Engine.Tests.Rendering;

/// <summary>
/// The window's renderer answers only the thread that made it (the one that opens the window and holds the GL
/// context). A call from a worker is refused before it reaches raylib: no window is open in these tests, so a call that
/// got through would end the test process inside the driver rather than fail an assertion.
/// </summary>
public class RaylibRendererThreadTests
{
    public static TheoryData<string> Calls => new() { "Render", "CaptureScreen", "ReadPixels", "FreeUnused", "Prepare", "PrepareFirstDraws", "Shutdown" };

    private static object? Call(RaylibRenderer renderer, string call)
    {
        switch (call)
        {
            case "Render":
                var list = new DrawList { ScreenWidth = 4, ScreenHeight = 4 };
                list.AddClear(Color32.Black);
                list.AddRect(Texture2D.White, new Rect(0, 0, 1, 1), Rect.Unit, Color32.White);
                renderer.Render(list);
                return null;
            case "CaptureScreen":
                return renderer.CaptureScreen();
            case "ReadPixels":
                return renderer.ReadPixels(new RenderTexture(4, 4, "off the thread"));
            case "FreeUnused":
                return renderer.FreeUnused();
            case "Prepare":
                renderer.Prepare(new Texture2D(2, 2));
                return null;
            case "PrepareFirstDraws":
                renderer.PrepareFirstDraws();
                return null;
            default:
                renderer.Shutdown();
                return null;
        }
    }

    private static void OnWorker(Action work)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { Name = "test worker" };
        worker.Start();
        worker.Join();
        if (failure is not null)
            throw new InvalidOperationException("the worker's call threw", failure);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void ACallFromAnotherThreadIsRefusedLoggedOnceAndTouchesNothing(string call)
    {
        var renderer = new RaylibRenderer();
        var errors = new List<string>();
        using var sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
            {
                lock (errors)
                    errors.Add(line);
            }
        });
        object? first = "unset", second = "unset";
        OnWorker(() =>
        {
            first = Call(renderer, call);
            second = Call(renderer, call);
        });

        Assert.Equal(2, renderer.RefusedCalls);
        // a refused read gives nothing back: no picture, nothing freed
        Assert.True(first is null or 0, $"{call} gave {first}");
        Assert.Equal(first, second);
        // one line for both, naming the call and the thread it came from
        var line = Assert.Single(errors);
        Assert.Contains(call + " called from thread \"test worker\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void TheMakingThreadIsAnsweredAndAWorkerStillRefused()
    {
        var renderer = new RaylibRenderer();
        // asking for an upload ahead touches no GPU state until a frame: on the making thread it is taken
        renderer.Prepare(new Texture2D(2, 2));
        Assert.Equal(0, renderer.RefusedCalls);
        OnWorker(() => renderer.Prepare(new Texture2D(2, 2)));
        Assert.Equal(1, renderer.RefusedCalls);
    }
}
