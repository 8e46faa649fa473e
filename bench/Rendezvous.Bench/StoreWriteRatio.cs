using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Rendezvous.Platform;

namespace Rendezvous.Bench;

/// <summary>
/// The six-key write of the store against the same six statements through plain
/// Microsoft.Data.Sqlite with the same pragmas, taken in turns so that both see the same disk.
/// Each commit is synced, so the disk's mood swings the figures from minute to minute; turn by turn,
/// the ratio of the medians holds still. Run with: dotnet run -c Release --project bench/Rendezvous.Bench -- store-ratio [ROUNDS]
/// </summary>
public static class StoreWriteRatio
{
    private static readonly string[] Keys = ["_quality", "_sound", "_music", "_Level", "_LevelUnlock", "_score"];

    public static int Run(int rounds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "rendezvous-ratio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var log = new Log(filePath: null, toConsole: false);
            using var store = SqliteKeyValueStore.Open(Path.Combine(folder, "store.db"), log);
            using var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "raw.db"), Pooling = false }.ToString());
            raw.Open();
            foreach (string sql in new[] { "PRAGMA journal_mode=WAL", "PRAGMA synchronous=FULL",
                "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT) STRICT, WITHOUT ROWID" })
            {
                using var c = raw.CreateCommand();
                c.CommandText = sql;
                c.ExecuteNonQuery();
            }
            using var put = raw.CreateCommand();
            put.CommandText = "INSERT INTO entries (key, int_value, text_value) VALUES ($key, $int, NULL) " +
                              "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value";
            var key = put.Parameters.Add("$key", SqliteType.Text);
            var value = put.Parameters.Add("$int", SqliteType.Integer);
            put.Prepare();

            var ours = new List<double>(rounds);
            var plain = new List<double>(rounds);
            var clock = new Stopwatch();
            for (int round = -20; round < rounds; round++)
            {
                clock.Restart();
                foreach (string k in Keys) store.SetInt(k, round + 1000);
                double a = clock.Elapsed.TotalMilliseconds;

                clock.Restart();
                foreach (string k in Keys) { key.Value = k; value.Value = round + 1000; put.ExecuteNonQuery(); }
                double b = clock.Elapsed.TotalMilliseconds;

                if (round < 0) continue; // warm-up
                ours.Add(a);
                plain.Add(b);
            }
            double mOurs = Median(ours), mPlain = Median(plain);
            Console.WriteLine($"{rounds} six-key writes each, taken in turns (WAL, synchronous=FULL):");
            Console.WriteLine($"  store                    median {mOurs:0.000} ms, mean {ours.Average():0.000} ms");
            Console.WriteLine($"  plain Microsoft.Data.Sqlite median {mPlain:0.000} ms, mean {plain.Average():0.000} ms");
            Console.WriteLine($"  ratio of medians {mOurs / mPlain:0.00} (target: at most 1.20)");
            return mOurs / mPlain <= 1.2 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
