using System.Diagnostics;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Cost of a write as the frame pays it, of a write until it is in the file (the writer thread's commit), and of
/// a read, in a scratch folder.
/// </summary>
static class StoreBench
{
    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "apex-bench-store-" + Environment.ProcessId);
        try
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(folder, KeyValueStore.FileName));
            for (var i = 0; i < 50; i++) store.SetInt("warm" + i, i);

            const int writes = 2000;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < writes; i++) store.SetInt("Currency", i);
            Program.Metric("store.set_int", clock.Elapsed.TotalMicroseconds / writes, "us");
            store.Flush(TimeSpan.FromSeconds(30));

            const int saved = 500;
            clock.Restart();
            for (var i = 0; i < saved; i++)
            {
                store.SetInt("Currency", i);
                store.Flush(TimeSpan.FromSeconds(30));
            }
            Program.Metric("store.saved_int", clock.Elapsed.TotalMicroseconds / saved, "us");

            const int reads = 20000;
            var sum = 0;
            clock.Restart();
            for (var i = 0; i < reads; i++) sum += store.GetInt("Currency");
            Program.Metric("store.get_int", clock.Elapsed.TotalMicroseconds / reads, "us");
            GC.KeepAlive(sum);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
