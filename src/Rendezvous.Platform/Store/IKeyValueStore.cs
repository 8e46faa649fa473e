namespace Rendezvous.Platform;

/// <summary>
/// The persistent store of whole numbers and texts under text keys. Every write is committed
/// before the call returns, so nothing written is lost if the process dies right after; a write
/// the disk refuses is kept and retried, and <see cref="Health"/> says so.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Flushes to persistent storage. Writes are already committed; this is kept for callers that ask for it.</summary>
    void Save();
    /// <summary>
    /// Until the returned object is disposed, writes only change what reads see; disposing commits
    /// them all in one transaction, so a kill leaves either every one of them or none.
    /// </summary>
    IDisposable WritesTogether() => NoBatch.Instance;
    /// <summary>Whether progress was loaded and is being saved, for the one notice a menu shows when not.</summary>
    StoreHealth Health => StoreHealth.AllWell;
}

internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();
    public void Dispose() { }
}
