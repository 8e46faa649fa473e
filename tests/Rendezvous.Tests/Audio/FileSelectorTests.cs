/*
 * Drives the file window of the Extras room as a player would, by mouse, by keyboard and by
 * typing, and checks its folder listings and its layout. Most tests plant files in a TempTree,
 * open the window on it through OpenWindow and read what the last GUI pass drew. A window's
 * outcome is read from the "File Status" log lines, or from the callback in the last test, and is
 * expected once per window however many frames follow. Frames must run after a change before the
 * drawn commands show it.
 */
using Rendezvous.Audio;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Audio;

public sealed class FileSelectorTests
{
    private const string StatusLine = "File Status : ";

    [Fact]
    public void The_ancestors_of_a_path_come_root_first_without_the_path_itself()
    {
        // The flag chooses between bare folder names and full paths. The last part, c, is left out
        // in both, and the root has no ancestors at all.
        Assert.Equal(["/", "a", "b"], FileSelector.GetParentDirectories("/a/b/c", false));
        Assert.Equal(["/", "/a", "/a/b"], FileSelector.GetParentDirectories("/a/b/c", true));
        Assert.Empty(FileSelector.GetParentDirectories("/", true));
    }

    [Fact]
    public void Folders_list_their_subfolders_and_exact_matches_and_an_unreadable_one_lists_as_empty()
    {
        using var tree = new TempTree();
        tree.Dir("alpha");
        tree.Dir("beta");
        string locked = tree.Dir("locked");
        tree.File("locked/secret.txt");
        string notes = tree.File("notes.txt");
        tree.File("LOUD.TXT");
        tree.File("notes.txt.bak");
        tree.File("picture.png");
        // Locked only after secret.txt has been written, since an ordinary user could not create
        // it afterwards.
        File.SetUnixFileMode(locked, UnixFileMode.None);
        // No window is opened here, but the listings write their complaints to the running app's
        // log, which is read below.
        using var game = HeadlessGame.Start(RendezvousGame.Definition);

        var names = FileSelector.GetChildDirectories(tree.Root, false);
        var paths = FileSelector.GetChildDirectories(tree.Root, true);
        // Sorted first, because the order of a listing is not part of the check. The next line
        // does compare by position, so names and full paths must come in the same order.
        Assert.Equal(["alpha", "beta", "locked"], names.Order());
        Assert.Equal(names.Select(n => Path.Combine(tree.Root, n)), paths);
        // LOUD.TXT differs in case, notes.txt.bak only contains the extension and picture.png has
        // another one, so one file is left.
        Assert.Equal(["notes.txt"], FileSelector.GetFiles(tree.Root, false, ".txt"));
        Assert.Equal([notes], FileSelector.GetFiles(tree.Root, true, ".txt"));
        // A path naming a file lists the folder that holds it.
        Assert.Equal(names, FileSelector.GetChildDirectories(notes, false));

        // Whoever runs the tests may read everything (root does); the listing must then simply work.
        bool readable = CanList(locked);
        Assert.Equal(readable ? ["secret.txt"] : [], FileSelector.GetFiles(locked, false, ".txt"));
        Assert.Empty(FileSelector.GetChildDirectories(locked, true));

        // Inside a file there is nothing to list, for anyone: an empty listing and one log line, however often asked.
        string insideFile = Path.Combine(notes, "nothing");
        // The missing last part makes both listings fall back to notes.txt, which is a file and
        // cannot be listed. Six calls must leave two lines, one per kind of listing, and each
        // names notes.txt.
        for (int i = 0; i < 3; i++)
        {
            Assert.Empty(FileSelector.GetChildDirectories(insideFile, false));
            Assert.Empty(FileSelector.GetFiles(insideFile, true, ".txt"));
        }
        Assert.Single(game.Lines($"cannot list the subdirectories of \"{notes}\""));
        Assert.Single(game.Lines($"cannot list the files of \"{notes}\""));

        // A folder that goes away between the look and the listing lists as empty too.
        string gone = tree.Dir("gone");
        Directory.Delete(gone);
        // Asks the file service directly with the path of a folder already deleted, so the failure
        // happens in the listing itself and not in FileSelector's choice of folder.
        Assert.Empty(game.App.Services.Files.Subdirectories(gone));
        Assert.Single(game.Lines($"cannot list the subdirectories of \"{gone}\""));
    }

    /// <summary>
    /// Finds out by trying whether the current user may list the folder. Only a refusal of access
    /// answers false; any other error fails the test.
    /// </summary>
    private static bool CanList(string directory)
    {
        try { Directory.GetFiles(directory); return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The Extras room on a data folder of the test's own, with the window opened by Space as a player opens it.</summary>
    private static HeadlessGame OpenWindow(TempTree data)
    {
        // The window starts browsing at the data path, so it shows what the test planted there.
        var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.Extras, dataPath: data.Root);
        game.Frames(2);
        game.Tap(Key.Space);
        game.Frames();
        Assert.True(game.Shows("window", "Select a .txt File"));
        return game;
    }

    [Fact]
    public void A_default_window_is_centred_its_path_row_wraps_past_570_and_grids_hold_four_cells_of_130()
    {
        using var data = new TempTree("data");
        for (int i = 1; i <= 6; i++) data.Dir($"d{i}");
        using var game = OpenWindow(data);
        // Ten units a letter at any size, so the row's arithmetic is plain to follow.
        game.App.Gui.TextMeasure = (text, size) => text.Length * 10f;
        var selector = game.Scene.FindObjectOfType<FileSelector>()!;
        // Seven folders of ten letters each, so a crumb's text measures 10 × 10 = 100. The last
        // folder is not its own ancestor, which leaves the root and six names.
        string deep = "/" + string.Join("/", "abcdefg".Select(c => new string(c, 10)));
        // Crumbs are made from the text of the path, so these folders need not exist.
        selector.path = deep;
        game.Frames();

        // Centred means equal margins: 340 + 600 + 340 = 1280 across and 60 + 600 + 60 = 720 down.
        Assert.Equal(new UiRect(340, 60, 600, 600), game.TryGui("window", "Select a .txt File")!.Value.Rect);
        var crumbs = FileSelector.GetParentDirectories(deep, false).Select(n => game.TryGui("button", n)!.Value.Rect).ToList();
        // Button b is its text plus padding; each step adds b + 11 and the " > " after it s + 11, and the row breaks past 570.
        float b = 100 + FileSelector.buttonStyle.Padding.Horizontal, s = 30 + FileSelector.labelStyle.Padding.Horizontal;
        float rootB = 10 + FileSelector.buttonStyle.Padding.Horizontal;
        // The first crumb lying lower than the root's begins the second row. FindIndex gives -1
        // when none does, which the next line turns into a clear failure.
        int wrapped = crumbs.FindIndex(c => c.Y > crumbs[0].Y);
        Assert.True(wrapped > 0, "the path row wraps");
        Assert.Equal(crumbs[0].X, crumbs[wrapped].X);
        // Repeats the row's sum by hand. A button that goes past 570 wraps itself, a separator
        // that does so wraps the button after it. Without padding the root and its separator take
        // 21 + 41 = 62, each further pair 111 + 41 = 152, so the sum is 518 after the fourth
        // button's separator and 629 with the fifth, giving index 4.
        float running = 0;
        int expectedWrap = -1;
        for (int i = 0; i < crumbs.Count && expectedWrap < 0; i++)
        {
            float width = i == 0 ? rootB : b;
            running += width + 11;
            if (running > 570) { expectedWrap = i; break; }
            running += s + 11;
            if (running > 570) expectedWrap = i + 1;
        }
        Assert.Equal(expectedWrap, wrapped);

        selector.path = data.Root;
        game.Frames();
        // Sorted into reading order, so cells[4] is the fifth folder, which must start a second
        // row below the first cell.
        var cells = Enumerable.Range(1, 6).Select(i => game.TryGui("button", $"d{i}")!.Value.Rect).OrderBy(r => r.Y).ThenBy(r => r.X).ToList();
        Assert.All(cells, c => Assert.Equal(130, c.Width));
        Assert.Equal(4, cells.Count(c => c.Y == cells[0].Y));
        Assert.Equal(cells[0].X, cells[4].X);

        // Pressing an ancestor browses it.
        selector.path = "/" + new string('a', 10) + "/b/c";
        game.Frames();
        game.ClickGui("button", new string('a', 10));
        Assert.Equal("/" + new string('a', 10), selector.path);
    }

    [Fact]
    public void Browsing_with_the_mouse_and_picking_a_file_reports_its_path_once()
    {
        using var data = new TempTree("data");
        string letter = data.File("letters/to mum.txt");
        using var game = OpenWindow(data);

        game.ClickGui("button", "letters");
        game.ClickGui("button", "to mum.txt");
        game.ClickGui("button", "Select");
        // The extra frames would bring out a second report if the window sent one each frame.
        game.Frames(3);

        Assert.Equal([$"{StatusLine}Successful, Path : {letter}"], game.Lines(StatusLine));
        Assert.False(game.Shows("window", "Select a .txt File"));
        Assert.True(game.Shows("label", "Path : " + letter));
        // Once reported, the window removes itself from its holder.
        Assert.Null(game.Scene.FindObjectOfType<FileSelector>());
    }

    /// <summary>Tab, as a player with only the keyboard does, until the keys have picked the button.</summary>
    private static ImmediateGui.Command TabTo(HeadlessGame game, string text)
    {
        // Looks before pressing Tab, so a button that is already picked is not passed by. The
        // limit turns a button that is never reached into a failure instead of an endless loop.
        for (int i = 0; i < 200; i++)
        {
            if (game.TryGui("button", text) is { State: GuiState.Hover } picked) return picked;
            game.Tap(Key.Tab);
        }
        throw new InvalidOperationException($"Tab never reaches \"{text}\"");
    }

    [Fact]
    public void With_the_keys_alone_a_player_browses_into_a_folder_picks_a_file_and_selects_it()
    {
        using var data = new TempTree("data");
        string letter = data.File("letters/to mum.txt");
        // Eighty more files make the list taller than its view, which the scrolling checks need.
        for (int i = 0; i < 80; i++) data.File($"letters/old {i:00}.txt");
        using var game = OpenWindow(data);
        game.Tap(Key.Tab);
        // The first Tab lands on the root crumb, and Single also proves that no second button is
        // highlighted.
        Assert.Equal("/", game.Drawn("button").Single(c => c.State == GuiState.Hover).Text);

        TabTo(game, "letters");
        game.Tap(Key.Enter);
        game.Frames();
        // The last of many files lies below the view until the keys pick it.
        string last = game.Drawn("button").Last(c => c.Text.EndsWith(".txt", StringComparison.Ordinal)).Text;
        var far = game.TryGui("button", last)!.Value;
        // The button is among the drawn commands although its top lies below the clip area, so
        // being drawn is not the same as being visible.
        Assert.True(far.Clip is { } before && far.Rect.Y > before.Bottom, "the last file starts out of sight");
        TabTo(game, last);
        game.Frames();
        far = game.TryGui("button", last)!.Value;
        // Top and bottom must both lie within the clip area, so a half-visible row would fail.
        Assert.True(far.Clip is { } view && far.Rect.Y >= view.Y && far.Rect.Bottom <= view.Bottom, "the picked file is scrolled into sight");
        TabTo(game, "to mum.txt");
        game.Tap(Key.Enter);
        game.Frames();
        TabTo(game, "Select");
        game.Tap(Key.Enter);
        game.Frames(3);

        Assert.Equal([$"{StatusLine}Successful, Path : {letter}"], game.Lines(StatusLine));
        Assert.False(game.Shows("window", "Select a .txt File"));
    }

    /// <summary>
    /// Each refused name breaks one condition: NOTES.TXT exists but its extension differs in case,
    /// notes exists without an extension, and missing.txt has the right extension but no file.
    /// </summary>
    [Theory]
    [InlineData("notes.txt", true)]
    [InlineData("NOTES.TXT", false)]
    [InlineData("notes", false)]
    [InlineData("missing.txt", false)]
    public void Select_is_offered_only_for_a_typed_name_of_an_existing_file_with_the_exact_extension(string typed, bool offered)
    {
        using var data = new TempTree("data");
        data.File("notes.txt");
        data.File("NOTES.TXT");
        data.File("notes");
        using var game = OpenWindow(data);
        // With nothing typed there is no Select button, so one seen later is due to the typed
        // name.
        Assert.False(game.Shows("button", "Select"));

        game.ClickField();
        game.Type(typed);
        game.Frames();

        Assert.Equal(typed, game.Drawn("textfield").Single().Text);
        Assert.Equal(offered, game.Shows("button", "Select"));
    }

    [Fact]
    public void Cancel_reports_once_with_an_empty_path_and_space_opens_a_new_window()
    {
        using var data = new TempTree("data");
        using var game = OpenWindow(data);

        game.ClickGui("button", "Cancel");
        game.Frames(5);

        Assert.Equal([$"{StatusLine}Cancelled, Path : "], game.Lines(StatusLine));
        Assert.True(game.Shows("label", "Path : "));
        Assert.False(game.Shows("window", "Select a .txt File"));
        game.Tap(Key.Space);
        game.Frames();
        Assert.True(game.Shows("window", "Select a .txt File"));
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_backspace_repeats_while_held()
    {
        using var data = new TempTree("data");
        using var game = OpenWindow(data);
        game.ClickField();
        game.Type("helo");
        // The caret stands after "helo"; one step left puts it before the o, so the typed l gives
        // "hello".
        game.Tap(Key.Left);
        game.Type("l");
        Assert.Equal("hello", game.Drawn("textfield").Single().Text);

        // Brings the caret back to the end, as backspace removes what stands before it. A single
        // press would take one letter, so an empty field needs the key to repeat.
        game.Tap(Key.Right);
        game.HoldKey(Key.Backspace, 45);
        game.Frames();
        Assert.Equal("", game.Drawn("textfield").Single().Text);
    }

    [Fact]
    public void Leaving_with_the_window_open_reports_destroyed_once_and_the_next_window_gets_a_new_holder()
    {
        using var data = new TempTree("data");
        using var game = OpenWindow(data);
        var holder = game.Find("Select File");
        Assert.True(holder.HideInHierarchy);

        game.Tap(Key.Escape);
        game.Frames(3);
        Assert.Equal(SceneNames.MainMenu, game.SceneName);
        // Leaving the scene destroys the open window, and that too counts as an outcome to report,
        // with an empty path.
        Assert.Equal([$"{StatusLine}Destroyed, Path : "], game.Lines(StatusLine));
        Assert.True(holder.IsDestroyed);

        game.Press("Canvas/MainMenuPanel/ExtrasButton");
        game.Frames(3);
        Assert.Equal(SceneNames.Extras, game.SceneName);
        game.Tap(Key.Space);
        game.Frames();
        var next = game.Find("Select File");
        Assert.NotSame(holder, next);
        Assert.True(game.Shows("window", "Select a .txt File"));
        // Still the one line from the first window: the second is open and has reported nothing
        // yet.
        Assert.Single(game.Lines(StatusLine));
    }

    [Fact]
    public void Close_reports_failed_and_the_cleanup_takes_every_open_window_with_its_holder()
    {
        using var data = new TempTree("data");
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.Extras, dataPath: data.Root);
        game.Frames(2);
        var heard = new List<(Status, string)>();
        var first = FileSelector.GetFile((s, p) => heard.Add((s, p)), ".txt");
        var second = FileSelector.GetFile((s, p) => heard.Add((s, p)), ".txt");
        // Both windows are components on one shared holder object, so what happens to the holder
        // reaches both.
        Assert.Same(first.GameObject, second.GameObject);
        Assert.Equal(data.Root, first.path);

        // The second call must stay silent, because the first has already reported Failed.
        first.Close();
        first.Close();
        // Calls the level-loaded handler directly, without a scene change. The first window has
        // had its say, so only the second adds Destroyed, and the holder goes with them.
        game.Find("Select File").GetComponent<FS_Cleanup>()!.OnLevelLoaded();
        game.Frames(2);

        Assert.Equal([(Status.Failed, ""), (Status.Destroyed, "")], heard);
        Assert.Null(game.TryFind("Select File"));
    }
}
