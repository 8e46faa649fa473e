using Rendezvous.Platform;

namespace Rendezvous.Progress;

/// <summary>
/// The saved quality reaches the platform when the game starts, not only when the player next
/// touches the dropdown: otherwise every start would run at the default until then.
/// </summary>
public static class StoredQuality
{
    public static void Apply(App app)
    {
        int stored = app.Store.GetInt(Preferences.QualityKey);
        var services = app.Services;
        if (stored == 0)
        {
            app.Log.Info($"quality {Quality.Name(services.QualityLevel)} (none chosen yet)");
            return;
        }
        if (stored is < Quality.Low or > Quality.High)
        {
            // Left as stored: the settings panel shows its first entry for it and writes a good value on the next change.
            app.Log.Warning($"stored quality {stored} (\"{Preferences.QualityKey}\") is not a quality level; using {Quality.Name(services.QualityLevel)}");
            return;
        }
        services.QualityLevel = stored;
        app.Log.Info($"quality {Quality.Name(stored)} (as chosen)");
    }
}
