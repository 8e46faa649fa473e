using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Audio;

/// <summary>How a file window ended, as its callback hears it.</summary>
public enum Status
{
    Successful = 0,
    Cancelled = 1,
    Failed = 2,
    Destroyed = 3,
}

public delegate void SelectFileFunction(Status status, string path);

/// <summary>
/// A window that browses the folders: the ancestors of the folder in view, its subfolders and its
/// files of one extension as grids of buttons, and a name the player can also type. It tells its
/// callback the outcome once, then closes.
/// </summary>
public sealed class FileSelector : Component
{
    /// <summary>The ending, dot included, of the files listed and accepted; compared exactly, letter case too.</summary>
    public string extension = ".*";
    public SelectFileFunction? Callback;
    private bool _open;
    /// <summary>Keep the window's centre at the screen's centre.</summary>
    public bool center = true;
    /// <summary>Remove this component once it has reported; windows made by <see cref="GetFile(string, SelectFileFunction, string)"/> do.</summary>
    public bool destroyOnClose;
    public UiRect windowDimensions = new(0, 0, 600, 600);
    /// <summary>The folder in view.</summary>
    public string path = "";
    /// <summary>The chosen file's name, not its path.</summary>
    public string file = "";
    public Vector2 scrollPosition;
    /// <summary>The hidden object that carries every window made by GetFile; it goes with its scene.</summary>
    public static GameObject? updater;

    private static GuiStyle? _windowStyle, _buttonStyle, _labelStyle, _titleStyle, _textFieldStyle;
    private static readonly GuiSkin FallbackSkin = GuiSkin.CreateDefault();
    private static readonly FileSystem QuietFiles = new(null);

    private ImmediateGui? _gui;
    private Action<int>? _content;

    public bool open => _open;

    // ---- the shared look ----

    private static GuiSkin Skin => App.Current?.Gui.Skin ?? FallbackSkin;

    [AllowNull]
    public static GuiStyle windowStyle { get => _windowStyle ??= Skin.Window; set => _windowStyle = value ?? Skin.Window; }
    [AllowNull]
    public static GuiStyle buttonStyle { get => _buttonStyle ??= Skin.Button; set => _buttonStyle = value ?? Skin.Button; }
    [AllowNull]
    public static GuiStyle labelStyle { get => _labelStyle ??= Skin.Label; set => _labelStyle = value ?? Skin.Label; }
    [AllowNull]
    public static GuiStyle titleStyle { get => _titleStyle ??= Skin.Label; set => _titleStyle = value ?? Skin.Label; }
    [AllowNull]
    public static GuiStyle textFieldStyle { get => _textFieldStyle ??= Skin.TextField; set => _textFieldStyle = value ?? Skin.TextField; }

    /// <summary>Every app starts with no holder and the skin's looks.</summary>
    public static void ResetStatics()
    {
        updater = null;
        _windowStyle = _buttonStyle = _labelStyle = _titleStyle = _textFieldStyle = null;
    }

    private static FileSystem Files => App.Current?.Services.Files ?? QuietFiles;

    // ---- opening and closing ----

    /// <summary>Opens one more window on the hidden holder, making the holder first if it has gone with its scene.</summary>
    public static FileSelector GetFile(string startingDirectory, SelectFileFunction callback, string extension)
    {
        var app = App.Current ?? throw new InvalidOperationException("no app is running");
        var scene = app.Scenes.Current ?? throw new InvalidOperationException("no scene is loaded");
        if (updater is null || updater.IsDestroyed || !updater.Scene.IsLoaded)
        {
            updater = scene.Create("Select File");
            updater.HideInHierarchy = true;
            updater.AddComponent<FS_Cleanup>();
        }
        var selector = updater.AddComponent(new FileSelector
        {
            extension = extension,
            Callback = callback,
            path = startingDirectory,
            destroyOnClose = true,
        });
        selector._open = true;
        return selector;
    }

    /// <summary>The same, starting in the game's data folder.</summary>
    public static FileSelector GetFile(SelectFileFunction callback, string extension) =>
        GetFile((App.Current ?? throw new InvalidOperationException("no app is running")).Services.DataPath, callback, extension);

    public void Open()
    {
        _open = true;
        // A window opened again reads its folder afresh: files may have come and gone meanwhile.
        _listedPath = null;
    }

    public void Open(string startingDirectory)
    {
        path = startingDirectory;
        Open();
    }

    public void Close()
    {
        if (_open && Callback is not null) Report(Status.Failed, "");
        _open = false;
        if (destroyOnClose) Destroy(this);
    }

    protected override void OnDestroy()
    {
        if (_open && Callback is not null) Report(Status.Destroyed, "");
        _open = false;
    }

    /// <summary>Closed before the callback runs, so a callback that fails or removes the window cannot make it report twice.</summary>
    private void Report(Status status, string reported)
    {
        _open = false;
        Callback?.Invoke(status, reported);
    }

    private void Finish(Status status, string reported)
    {
        if (Callback is not null) Report(status, reported);
        _open = false;
        if (destroyOnClose) Destroy(this);
    }

    // ---- drawing ----

    protected override void OnGUI(ImmediateGui gui)
    {
        if (!_open) return;
        if (center)
            windowDimensions = windowDimensions with
            {
                X = gui.ScreenWidth * 0.5f - windowDimensions.Width * 0.5f,
                Y = gui.ScreenHeight * 0.5f - windowDimensions.Height * 0.5f,
            };
        _gui = gui;
        _content ??= DrawFileSelector;
        gui.Window(0, windowDimensions, _content, Strings.Format("files.title", extension), windowStyle);
    }

    // What the folder in view holds, read when the path changes rather than every frame: a folder
    // of thousands of names would otherwise be listed, and its buttons made, sixty times a second.
    private string? _listedPath;
    private string[] _ancestorNames = Array.Empty<string>(), _ancestorPaths = Array.Empty<string>();
    private string[] _directoryNames = Array.Empty<string>(), _directoryPaths = Array.Empty<string>();
    private string[] _fileNames = Array.Empty<string>();
    private HashSet<string> _listedFiles = new(StringComparer.Ordinal);
    private string _folderName = "";
    // Whether the name in the box can be selected, worked out when the name or the folder changes.
    private string? _checkedFile, _checkedPath;
    private string _chosen = "";
    private bool _selectable;
    private const int CellsPerRow = 4;

    private void ListFolder(FileSystem files)
    {
        if (_listedPath == path) return;
        // A file name belongs to the folder it was picked in; it must not follow the player into another.
        if (_listedPath is not null) file = "";
        _listedPath = path;
        _ancestorNames = GetParentDirectories(path, false);
        _ancestorPaths = GetParentDirectories(path, true);
        _directoryPaths = GetChildDirectories(path, true);
        _directoryNames = Names(_directoryPaths, false);
        _fileNames = GetFiles(path, false, extension);
        // In name order, not the disk's: a long list must be searchable by eye.
        Array.Sort(_directoryNames, _directoryPaths, StringComparer.OrdinalIgnoreCase);
        Array.Sort(_fileNames, StringComparer.OrdinalIgnoreCase);
        _listedFiles = new HashSet<string>(_fileNames, StringComparer.Ordinal);
        _folderName = files.Name(path);
        _checkedFile = null;
    }

    private void CheckChoice(FileSystem files)
    {
        if (_checkedFile == file && _checkedPath == path) return;
        _checkedFile = file;
        _checkedPath = path;
        _chosen = path + files.Separator + file;
        // A listed name counts as there even when it cannot be spelled back to the disk (a name
        // that is not valid UTF-8 reads with replacement characters), so it can be picked as well.
        _selectable = file.Length > 0 && files.Extension(_chosen) == extension && (_listedFiles.Contains(file) || files.FileExists(_chosen));
    }

    /// <summary>The window's content; the GUI calls it while it draws the window.</summary>
    public void DrawFileSelector(int windowId)
    {
        var gui = _gui;
        if (gui is null) return;
        float width = windowDimensions.Width;
        var files = Files;
        ListFolder(files);
        scrollPosition = gui.BeginScrollView(scrollPosition);

        gui.Label(Strings.Get("files.path"), titleStyle);
        gui.BeginRow();
        var ancestors = _ancestorNames;
        float separator = gui.CalcSize(" > ", labelStyle).X;
        float limit = width - 30;
        float running = 0;
        string? browse = null;
        for (int i = 0; i < ancestors.Length; i++)
        {
            float b = gui.CalcSize(ancestors[i], buttonStyle).X;
            running += b + 11;
            if (running > limit)
            {
                gui.EndRow();
                gui.BeginRow();
                running = b;
            }
            if (gui.Button(ancestors[i], buttonStyle, b))
            {
                if (i < _ancestorPaths.Length) browse = _ancestorPaths[i];
                break;
            }
            gui.Label(" > ", labelStyle, separator);
            running += separator + 11;
            if (running > limit)
            {
                gui.EndRow();
                gui.BeginRow();
                running = 0;
            }
        }
        gui.Label(_folderName, buttonStyle);
        gui.EndRow();
        gui.Space(1);

        float cell = (width - 80) * 0.25f;
        gui.Label(Strings.Get("files.directories"), titleStyle);
        int opened = Grid(gui, _directoryNames, cell);
        if (opened >= 0 && browse is null) browse = _directoryPaths[opened];
        gui.Space(1);

        gui.Label(Strings.Get("files.files"), titleStyle);
        int picked = Grid(gui, _fileNames, cell);
        if (picked >= 0) file = _fileNames[picked];
        gui.Space(1);

        gui.BeginRow();
        gui.Label(Strings.Get("files.selected"), titleStyle, gui.CalcSize(Strings.Get("files.selected"), titleStyle).X);
        file = gui.TextField(file, textFieldStyle);
        gui.EndRow();

        CheckChoice(files);
        if (_selectable && gui.Button(Strings.Get("files.select")))
            Finish(Status.Successful, _chosen);
        else if (gui.Button(Strings.Get("files.cancel")))
            Finish(Status.Cancelled, "");

        gui.EndScrollView();
        if (browse is not null) path = browse;
    }

    /// <summary>Buttons four to a row; only the rows in sight are made. Returns the one clicked, or -1.</summary>
    private static int Grid(ImmediateGui gui, string[] names, float cell)
    {
        int clicked = -1;
        var rows = gui.BeginRows(names.Length, CellsPerRow, buttonStyle.Height);
        while (clicked < 0 && gui.NextRow(ref rows, out int row))
        {
            gui.BeginRow();
            int last = Math.Min(names.Length, (row + 1) * CellsPerRow);
            for (int i = row * CellsPerRow; i < last; i++)
            {
                if (gui.Button(names[i], buttonStyle, cell)) { clicked = i; break; }
                gui.Space(10);
            }
            gui.EndRow();
        }
        gui.EndRows(ref rows);
        return clicked;
    }

    // ---- the folders ----

    /// <summary>The ancestors of a path, root first; the path itself is not among them. Stops at the first failure.</summary>
    public static string[] GetParentDirectories(string filePath, bool includePaths)
    {
        var files = Files;
        var list = new List<string>();
        // A guard against a path whose parent never ends, which no real tree has.
        for (int depth = 0; depth < 512; depth++)
        {
            string? parent = files.ContainingDirectory(filePath);
            if (parent is null || parent == filePath) break;
            list.Add(includePaths ? parent : files.Name(parent));
            filePath = parent;
        }
        list.Reverse();
        return list.ToArray();
    }

    public static string[] GetChildDirectories(string directoryPath, bool includePaths)
    {
        var files = Files;
        string? directory = ListedDirectory(files, directoryPath);
        return directory is null ? Array.Empty<string>() : Names(files.Subdirectories(directory), includePaths);
    }

    public static string[] GetFiles(string directoryPath, bool includePaths, string extension)
    {
        var files = Files;
        string? directory = ListedDirectory(files, directoryPath);
        return directory is null ? Array.Empty<string>() : Names(files.Files(directory, "*" + extension), includePaths);
    }

    /// <summary>The folder itself, or the one holding it when it names a file or nothing.</summary>
    private static string? ListedDirectory(FileSystem files, string directoryPath) =>
        files.IsDirectory(directoryPath) ? directoryPath : files.ContainingDirectory(directoryPath);

    private static string[] Names(string[] paths, bool includePaths)
    {
        if (includePaths) return paths;
        var names = new string[paths.Length];
        for (int i = 0; i < paths.Length; i++) names[i] = Path.GetFileName(paths[i]);
        return names;
    }
}
