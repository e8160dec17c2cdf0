/*
 * Times repeated saves of one play data record, first without and then with the flush to disk.
 * Both passes share one data store in a temporary folder, and each opens its own PlayDataFile with
 * the setting under test, saves 20 times unmeasured, then times every save and prints the median,
 * the 95th percentile and the allocation.
 */
using System.Diagnostics;
using Sumway.Engine;

/// <summary>The cost of one play data save (scramble and whole atomic write), with and without waiting for the disk.</summary>
static class SaveBench
{
    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sumway-savebench", Guid.NewGuid().ToString("N"));
        var log = new Log { WriteToConsole = false };
        using var store = new DataStore(folder, log);
        Console.WriteLine("save: one play data save through the data store");
        foreach (bool flush in new[] { false, true })
        {
            var file = new PlayDataFile(store, new RandomSource(1), log, new PlayDataSettings { FlushToDisk = flush });
            var record = PlayData.Load(file, 2);
            record.money = 123456;
            for (int i = 0; i < 20; i++) record.Save();
            int n = flush ? 200 : 2000;
            var times = new double[n];
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // Changes the record before each save, so the content differs every time. From
                // 123456 the number stays at six digits, even after 2000 saves.
                record.money++;
                record.Save();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Array.Sort(times);
            // With 200 saves these are elements 100 and 190 of the sorted times.
            Console.WriteLine($"  {(flush ? "flushed to the disk" : "without the flush  ")}: median {times[n / 2]:F3} ms, " +
                $"95th percentile {times[n * 95 / 100]:F3} ms, {allocated / n} bytes allocated per save");
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
