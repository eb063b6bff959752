using BenchmarkDotNet.Attributes;
using Keelwork;

namespace Garrow.Bench.Framework;

/// <summary>One frame of the timer system with 1,000 repeat tasks of 1 to 60 s periods listed (a few fall due).</summary>
[MemoryDiagnoser]
public class TimerBenchmarks
{
    private TimerSystem timer = null!;
    private int runs;

    [GlobalSetup]
    public void Setup()
    {
        Garrow.Engine.Log.ConsoleLevel = Garrow.Engine.LogLevel.Error;
        timer = new Architecture().GetSystem<TimerSystem>();
        timer.FrameElapsedSource = static () => 0.001;
        int[] periods = [1, 5, 30, 60];
        for (var i = 0; i < 1000; i++)
            timer.AddRepeatTask(periods[i % periods.Length] + i * 0.001f, OnRun);
    }

    private void OnRun() => runs++;

    [Benchmark]
    public int TickOneFrameWithThousandRepeatTasks()
    {
        timer.Tick(1.0 / 60.0);
        return runs;
    }
}
