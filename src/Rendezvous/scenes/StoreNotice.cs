using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// The one short notice a menu shows when progress could not be loaded or saved: a line at the
/// foot of the screen, shown only while the store has something to say.
/// </summary>
public static class StoreNotice
{
    public const string Name = "StoreNotice";

    /// <summary>Adds the notice, hidden until needed, under a canvas; it follows the store from then on.</summary>
    public static GameObject Add(Scene scene, GameObject canvas, float y = -14)
    {
        var box = UiKit.Box(scene, canvas, Name, 0.5f, 1f, 0, y, 820, 40, new Color(0.45f, 0.12f, 0.16f, 0.92f), 12);
        box.BlocksPointer = false;
        var text = UiKit.Label(scene, box.GameObject, "Text", "", 0.5f, 0.5f, 0, 0, 800, 36, size: 20);
        // The watcher sits beside the box, not on it, so it keeps running while the box is hidden.
        scene.Create(Name + "Watcher", canvas).AddComponent(new StoreNoticeWatcher { Box = box.GameObject, Text = text });
        box.GameObject.SetActive(false);
        return box.GameObject;
    }
}

/// <summary>Shows the store's notice, if any, and hides the box when all is well again.</summary>
public sealed class StoreNoticeWatcher : Component
{
    public GameObject Box = null!;
    public Text Text = null!;
    private string? _shown;

    protected override void Start() => Show();
    protected override void Update() => Show();

    private void Show()
    {
        string? notice = Store.Health.Notice;
        if (ReferenceEquals(notice, _shown)) return;
        _shown = notice;
        Text.Content = Said(notice);
        Box.SetActive(notice is not null);
    }

    private static string Said(string? notice) => notice switch
    {
        null => "",
        StoreHealth.LoadFailedNotice => Strings.Get("store.loadFailed"),
        StoreHealth.SaveFailedNotice => Strings.Get("store.saveFailed"),
        StoreHealth.NoSavingNotice => Strings.Get("store.noSaving"),
        _ => notice,
    };
}
