using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Audio;

/// <summary>Space opens a window on the data folder for text files; the chosen path shows at the top of the screen.</summary>
public sealed class FileSelectorExample : Component
{
    public GuiStyle style = new();
    /// <summary>The last path a window reported.</summary>
    public string path = "";
    public bool windowOpen;

    private SelectFileFunction? _gotFile;

    protected override void Start()
    {
        style = new GuiStyle { FontSize = 40, Normal = { TextColor = Color.White } };
    }

    protected override void Update()
    {
        if (windowOpen || !Input.GetKeyDown(Key.Space)) return;
        FileSelector.GetFile(App.Services.DataPath, _gotFile ??= GotFile, ".txt");
        windowOpen = true;
    }

    protected override void OnGUI(ImmediateGui gui)
    {
        // Boxes inside the screen: a larger text size shrinks to them rather than running off it.
        gui.Label(new UiRect(10, 10, 1260, 50), Strings.Get("files.press"), style);
        gui.Label(new UiRect(10, 60, 1260, 90), Strings.Get("files.path") + path, style);
    }

    public void GotFile(Status status, string path)
    {
        Log.Info("File Status : " + status + ", Path : " + path);
        this.path = path;
        windowOpen = false;
    }
}
