/*
 * Times prefix matching, tagged serialization, text encryption and MD5 hashing on data prepared
 * once in Setup. The benchmarks only read the keys and payloads, while TaggedValues rewrites one
 * shared stream on each call. Results are returned so that the measured work cannot be optimised
 * away.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using VARNIX;

namespace Garrow.Bench.Foundation;

/// <summary>The foundation's hot helpers: key prefix tests (every table prefix query), the tagged-value writer (analytics batches) and the archive cipher.</summary>
[MemoryDiagnoser]
public class FoundationBenchmarks
{
    private string[] keys = [];
    private readonly MemoryStream buffer = new(1 << 16);
    private string payload = "";
    private string sealedPayload = "";

    [GlobalSetup]
    public void Setup()
    {
        // Keys run from "1000:0" to "1999:5"; i = 500 gives "1500:3". Ten of them, 1500 to 1509,
        // begin with the "150" that PrefixScan looks for.
        keys = Enumerable.Range(0, 1000).Select(i => (1000 + i).ToString() + ":" + (i % 7)).ToArray();
        payload = new string('x', 4096);
        // Must use the same two strings as Decrypt, which has to undo this result.
        sealedPayload = CryptUtils.Encrypt(payload, "0123456789abcdef", "fedcba9876543210");
    }

    [Benchmark(Description = "CustomStartsWith over 1000 keys")]
    public int PrefixScan()
    {
        var hits = 0;
        foreach (var key in keys)
        {
            if (StringUtils.CustomStartsWith(key, "150"))
                hits++;
        }
        return hits;
    }

    [Benchmark(Description = "SimpleSerialize 16 values write+read")]
    public object? TaggedValues()
    {
        // Emptying the stream also pulls its position back to 0, so each call writes from the
        // start into capacity already allocated.
        buffer.SetLength(0);
        using (var writer = SimpleSerialize.CreateWriter(buffer, leaveOpen: true))
        {
            for (var i = 0; i < 16; i++)
                SimpleSerialize.WriteObject(writer, (i & 1) == 0 ? i : "value" + i);
        }
        buffer.Position = 0;
        object? last = null;
        using var reader = SimpleSerialize.CreateReader(buffer, leaveOpen: true);
        for (var i = 0; i < 16; i++)
            last = SimpleSerialize.ReadObject(reader);
        return last;
    }

    [Benchmark(Description = "CryptUtils T encrypt 4 KiB")]
    public string Encrypt() => CryptUtils.Encrypt(payload, "0123456789abcdef", "fedcba9876543210");

    [Benchmark(Description = "CryptUtils T decrypt 4 KiB")]
    public string Decrypt() => CryptUtils.Decrypt(sealedPayload, "0123456789abcdef", "fedcba9876543210");

    [Benchmark(Description = "Md5 of 4 KiB text")]
    public string Md5() => CryptUtils.Md5(payload, Encoding.UTF8);
}
