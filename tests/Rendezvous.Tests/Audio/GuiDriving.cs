/*
 * Lets tests find controls by kind and text among the commands of the last GUI pass and act on
 * them with pointer and typed input, so a control can be clicked only after a frame has drawn it.
 * ClickGui and ClickField aim at the middle of the drawn rectangle. TempTree supplies the folders
 * those tests browse, each under a name of its own in the system's temporary folder.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Audio;

/// <summary>Using the immediate-mode GUI as a player does: by what it drew last frame, with the mouse and the keyboard.</summary>
internal static class GuiDriving
{
    public static IEnumerable<ImmediateGui.Command> Drawn(this HeadlessGame game, string kind) =>
        game.App.Gui.Commands.Where(c => c.Kind == kind);

    /// <summary>
    /// The cast to a nullable makes FirstOrDefault give null when nothing matches, where a plain
    /// struct would give an empty command. Of several matches the first drawn is taken.
    /// </summary>
    public static ImmediateGui.Command? TryGui(this HeadlessGame game, string kind, string text) =>
        game.App.Gui.Commands.Where(c => c.Kind == kind && c.Text == text).Select(c => (ImmediateGui.Command?)c).FirstOrDefault();

    public static bool Shows(this HeadlessGame game, string kind, string text) => game.TryGui(kind, text) is not null;

    /// <summary>Clicks the middle of a control drawn in the last pass; fails when there is none.</summary>
    public static void ClickGui(this HeadlessGame game, string kind, string text)
    {
        var command = game.TryGui(kind, text) ?? throw new InvalidOperationException(
            $"no {kind} \"{text}\" on screen; drawn: {string.Join(", ", game.App.Gui.Commands.Select(c => $"{c.Kind}:{c.Text}"))}");
        game.ClickAt(command.Rect.Center);
    }

    public static void ClickField(this HeadlessGame game)
    {
        var field = game.Drawn("textfield").First();
        game.ClickAt(field.Rect.Center);
    }

    public static void Type(this HeadlessGame game, string text)
    {
        // The whole text is queued before any frame runs, so the field receives it as one burst.
        foreach (char c in text) game.App.Input.AddTypedChar(c);
        game.Frames();
    }

    public static Vector2 Center(this ImmediateGui.Command command) => command.Rect.Center;

    /// <summary>
    /// Matches the start of each message with exact case, in the order the log holds them.
    /// </summary>
    public static List<string> Lines(this HeadlessGame game, string startingWith) =>
        game.App.Log.Recent.Select(l => l.Message).Where(m => m.StartsWith(startingWith, StringComparison.Ordinal)).ToList();
}

/// <summary>A fresh folder tree for one test, removed afterwards (locked folders unlocked first).</summary>
internal sealed class TempTree : IDisposable
{
    public TempTree(string name = "tree")
    {
        // The fresh identifier keeps trees with the same name apart.
        Root = Path.Combine(Path.GetTempPath(), $"rendezvous-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Dir(string relative) => Directory.CreateDirectory(Path.Combine(Root, relative)).FullName;

    public string File(string relative, string content = "x")
    {
        string path = Path.Combine(Root, relative);
        // Creates the parent folders first, so "letters/to mum.txt" needs no Dir call before it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, content);
        return path;
    }

    public void Dispose()
    {
        // These two kinds of error are swallowed, so a folder that cannot be removed does not fail
        // a test that has passed.
        try
        {
            foreach (var d in Directory.GetDirectories(Root, "*", SearchOption.AllDirectories))
                System.IO.File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
