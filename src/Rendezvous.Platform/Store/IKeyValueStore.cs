namespace Rendezvous.Platform;

/// <summary>
/// The persistent store of whole numbers and texts under text keys. Every write is committed
/// before the call returns, so nothing written is lost if the process dies right after.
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
}
