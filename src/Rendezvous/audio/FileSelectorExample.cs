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
        gui.Label(new UiRect(10, 10, 1000, 1000), "Press [spacebar] to open File Selection Window.", style);
        gui.Label(new UiRect(10, 60, 1000, 1000), "Path : " + path, style);
    }

    public void GotFile(Status status, string path)
    {
        Log.Info("File Status : " + status + ", Path : " + path);
        this.path = path;
        windowOpen = false;
    }
}
