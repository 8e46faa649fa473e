/*
 * Puts the file window through demanding folders and input: a change of folder after a pick,
 * twenty thousand files, a file name that is not valid UTF-8 and a long burst of typing. Each test
 * plants its files before OpenWindow starts the game on that folder, then reads the drawn commands
 * and the status lines in the log. The odd file name is made through the C library's open and
 * close.
 */
using System.Runtime.InteropServices;
using Rendezvous.Audio;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Audio;

/// <summary>The file window on folders a player's disk really has: huge ones, nested ones, odd names.</summary>
public sealed class LargeFolderTests
{
    private const string StatusLine = "File Status : ";

    private static HeadlessGame OpenWindow(TempTree data)
    {
        var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.Extras, dataPath: data.Root);
        game.Frames(2);
        game.Tap(Key.Space);
        game.Frames();
        Assert.True(game.Shows("window", "Select a .txt File"));
        return game;
    }

    [Fact]
    public void Going_into_a_folder_leaves_the_file_picked_in_the_one_before_behind()
    {
        using var data = new TempTree("data");
        data.File("notes.txt");
        data.File("letters/to mum.txt");
        using var game = OpenWindow(data);
        game.ClickGui("button", "notes.txt");
        Assert.Equal("notes.txt", game.Drawn("textfield").Single().Text);
        Assert.True(game.Shows("button", "Select"));

        // The typed name belongs to the folder it was picked in, so moving must empty the field,
        // and Select goes with it.
        game.ClickGui("button", "letters");
        game.Frames();
        Assert.Equal("", game.Drawn("textfield").Single().Text);
        Assert.False(game.Shows("button", "Select"));
        game.ClickGui("button", "to mum.txt");
        // The root folder's own name is an ancestor button here, so this goes back up; the pick
        // must be dropped in that direction too.
        game.ClickGui("button", Path.GetFileName(data.Root));
        game.Frames();
        Assert.Equal("", game.Drawn("textfield").Single().Text);
    }

    [Fact]
    public void Twenty_thousand_files_lay_out_only_the_rows_in_sight_and_the_last_is_reached_by_scrolling()
    {
        using var data = new TempTree("data");
        // Five padded digits make every name equally long and put f19999.txt last when sorted by
        // name.
        for (int i = 0; i < 20_000; i++) File.WriteAllBytes(Path.Combine(data.Root, $"f{i:00000}.txt"), []);
        using var game = OpenWindow(data);
        var window = game.TryGui("window", "Select a .txt File")!.Value.Rect;
        // Four cells a row, for the rows that fit the window's height plus three to spare. A
        // height of 600 with buttons 30 high would allow 4 × 23 = 92 of the 20,000.
        int inSight = 4 * (int)(window.Height / FileSelector.buttonStyle.Height + 3);
        Assert.InRange(game.Drawn("button").Count(c => c.Text.EndsWith(".txt", StringComparison.Ordinal)), 4, inSight);

        // The wheel, as a player scrolls, all the way down: the bar knows the whole height.
        var thumb = game.Drawn("scrollthumb").Single().Rect;
        Assert.True(thumb.Height < 40, "the bar's thumb is small for a long list");
        // The thumb is dragged. When the first frame sees the button held, the pointer already
        // lies on the thumb; it then moves 50 units below the window, beyond the end of the track,
        // and is released only after two frames there.
        game.App.Input.SetMousePosition(game.App.Ui.ToPixels(window.Center));
        game.App.Input.SetMouseButton(MouseButton.Left, true);
        game.App.Input.SetMousePosition(game.App.Ui.ToPixels(thumb.Center));
        game.Frames();
        game.App.Input.SetMousePosition(game.App.Ui.ToPixels(new System.Numerics.Vector2(thumb.Center.X, window.Bottom + 50)));
        game.Frames(2);
        game.App.Input.SetMouseButton(MouseButton.Left, false);
        game.Frames();
        Assert.True(game.Shows("button", "f19999.txt"), "the last file shows at the end of the list");
        Assert.InRange(game.Drawn("button").Count(c => c.Text.EndsWith(".txt", StringComparison.Ordinal)), 1, inSight);

        game.ClickGui("button", "f19999.txt");
        game.ClickGui("button", "Select");
        game.Frames(2);
        Assert.Equal([$"{StatusLine}Successful, Path : {Path.Combine(data.Root, "f19999.txt")}"], game.Lines(StatusLine));
    }

#pragma warning disable SYSLIB1054 // a plain import keeps the test project free of unsafe code
    /// <summary>
    /// Takes the path as raw bytes, so no text encoding touches it; the caller must end it with a
    /// zero byte. A negative result means failure.
    /// </summary>
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054

    [Fact]
    public void A_name_that_is_not_valid_utf8_can_be_picked_and_selected()
    {
        using var data = new TempTree("data");
        // .NET cannot spell such a name, so the test makes it through the C library.
        byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(data.Root + "/caf"), 0xE9, .. ".txt"u8, 0];
        // The byte 0xE9 opens a longer UTF-8 sequence, but a dot follows, so the name is invalid.
        // The mode 0x1A4 is octal 644: the owner may read and write, others may read.
        int fd = Open(name, 0x41 /* O_CREAT | O_WRONLY */, 0x1A4);
        Assert.True(fd >= 0, "the odd file was made");
        Close(fd);
        using var game = OpenWindow(data);
        string shown = FileSelector.GetFiles(data.Root, false, ".txt").Single();
        // Decoding put the replacement character where the bad byte stood, so the shown name no
        // longer spells the name on disk.
        Assert.Contains('\uFFFD', shown);

        game.ClickGui("button", shown);
        Assert.Equal(shown, game.Drawn("textfield").Single().Text);
        game.ClickGui("button", "Select");
        game.Frames(2);
        // The reported path carries the name as shown, replacement character included.
        Assert.Equal([$"{StatusLine}Successful, Path : {Path.Combine(data.Root, shown)}"], game.Lines(StatusLine));
    }

    [Fact]
    public void A_burst_of_typing_longer_than_a_frame_takes_never_leaves_half_a_character()
    {
        using var data = new TempTree("data");
        using var game = OpenWindow(data);
        game.ClickField();
        // The emoji takes two UTF-16 units, so 65 arrive at once. A cut after 64 would keep only
        // its first half; the pair must be dropped whole, leaving the 63 letters.
        game.Type(new string('a', 63) + "😀");
        string typed = game.Drawn("textfield").Single().Text;
        Assert.Equal(new string('a', 63), typed);
        Assert.DoesNotContain(typed, char.IsSurrogate);
    }
}
