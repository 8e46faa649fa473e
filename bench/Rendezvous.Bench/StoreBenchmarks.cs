using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Rendezvous.Platform;

namespace Rendezvous.Bench;

/// <summary>
/// What settings and save-game code costs per frame: reads come from memory, and a six-key write
/// should cost no more than 1.2 times the same six autocommitted statements issued straight to
/// SQLite with the same pragmas (WAL, synchronous=FULL: each commit is synced to the disk).
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private static readonly string[] Keys = ["width", "height", "fullscreen", "vsync", "music", "effects"];

    private string _folder = "";
    private Log _log = null!;
    private SqliteKeyValueStore _store = null!;
    private SqliteConnection _raw = null!;
    private SqliteCommand _rawPut = null!;
    private SqliteParameter _rawKey = null!, _rawValue = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "rendezvous-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _log = new Log(filePath: null, toConsole: false);
        _store = SqliteKeyValueStore.Open(Path.Combine(_folder, "store.db"), _log);
        foreach (string key in Keys)
            _store.SetInt(key, _next);

        // The same file settings the store uses, so the gap between the two is the store's own overhead.
        _raw = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_folder, "raw.db"),
            Pooling = false,
        }.ToString());
        _raw.Open();
        Execute("PRAGMA journal_mode=WAL");
        Execute("PRAGMA synchronous=FULL");
        Execute("CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, value INTEGER) WITHOUT ROWID");
        _rawPut = _raw.CreateCommand();
        _rawPut.CommandText = "INSERT OR REPLACE INTO entries (key, value) VALUES ($key, $value)";
        _rawKey = _rawPut.Parameters.Add("$key", SqliteType.Text);
        _rawValue = _rawPut.Parameters.Add("$value", SqliteType.Integer);
        _rawPut.Prepare();
    }

    private void Execute(string sql)
    {
        using var command = _raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _rawPut.Dispose();
        _raw.Dispose();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int StoreRead() => _store.GetInt("music");

    [Benchmark]
    public void StoreWriteSixChangedKeys()
    {
        int value = ++_next;
        foreach (string key in Keys)
            _store.SetInt(key, value);
    }

    /// <summary>A menu that saves every setting when only one changed; the store should skip the rest.</summary>
    [Benchmark]
    public void StoreRewriteSixUnchangedKeys()
    {
        foreach (string key in Keys)
            _store.SetInt(key, _next);
    }

    [Benchmark]
    public void RawSqliteWriteSixChangedKeys()
    {
        int value = ++_next;
        foreach (string key in Keys)
        {
            _rawKey.Value = key;
            _rawValue.Value = value;
            _rawPut.ExecuteNonQuery();
        }
    }
}
