using System.Globalization;

namespace Rendezvous.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public required string DataDir { get; init; }
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    /// <summary>Frames to run before quitting on our own; null runs until the player quits.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public int? Level { get; init; }
    /// <summary>Opens a plain raylib window instead of the game, so start-up can be compared with raylib alone.</summary>
    public bool BareWindow { get; init; }
    /// <summary>Prints a line when the first frame is on screen, for the start-up benchmark to time.</summary>
    public bool ReportFirstFrame { get; init; }
    /// <summary>A play script to run in the window, for reaching a moment of play and looking at it.</summary>
    public string? Script { get; init; }
    /// <summary>Whether the simulated test ad networks run; with them off no ad ever loads.</summary>
    public bool TestAds { get; init; } = true;
    /// <summary>Let the play-through bot play the level to this ending (1 to 3) and exit with its verdict.</summary>
    public int? Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the bot that finds its way from the screen alone.</summary>
    public bool Guide { get; init; }
    /// <summary>The window's size to open at, instead of the one kept from the last run.</summary>
    public (int Width, int Height)? Size { get; init; }
    /// <summary>Open full screen, whatever the settings say.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the bot plays with the gamepad instead of the keys.</summary>
    public bool Pad { get; init; }

    /// <summary>The bot the options ask for, or null.</summary>
    public Rendezvous.Autoplay.IPlayBot? NewBot() => Autoplay is not int ending ? null
        : Guide ? new Rendezvous.Autoplay.GuideBot(ending) { UsePad = Pad } : new Rendezvous.Autoplay.AutoPlayer(ending) { UsePad = Pad };
    /// <summary>An ending (1 to 3) of the chosen level to play at once, as if the chat had been answered.</summary>
    public int? Ending { get; init; }
    /// <summary>The language to choose (and keep) before the first scene, as the display page would.</summary>
    public string? Language { get; init; }
}

/// <summary>The outcome of reading the command line: options to run with, a request for help, or a mistake to report.</summary>
public sealed record CommandLineResult(DesktopOptions? Options, bool ShowHelp, string? Error)
{
    /// <summary>Asked only for the version: printed, and nothing started.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>What the process exits with when it stops here: 0 for help, 2 for a mistake.</summary>
    public int ExitCode => Error is not null ? 2 : 0;
}

/// <summary>
/// Reads the desktop program's flags. Pure: the environment comes in as a lookup, so the rules
/// for the data folder can be checked without touching the real one.
/// </summary>
public static class CommandLine
{
    public const int MinLevel = 1;
    public const int MaxLevel = Content.GameNumbers.LevelCount;
    public const int UsageExitCode = 2;
    public const string EndingScene = "GamePlay";

    public const string Usage =
        """
        Usage: rendezvous [options]

          --data-dir DIR      where saves and logs live
                              (default: $XDG_DATA_HOME/rendezvous or ~/.local/share/rendezvous)
          --scene NAME        the scene to start in
          --seed N            seed for the game's random numbers
          --frames N          run N frames, then quit
          --screenshot FILE   save the last frame as a PNG file when quitting
          --headless          run without a window, 1/60 s a frame
          --level N           start with level N chosen (1 to 20)
          --script FILE       run a play script (lines of "at FRAME ACTION ...")
          --ads off|test      simulated test ads, or none (default: test)
          --autoplay K        let the bot play the level to ending K (1 to 3); exit 0 when
                              that ending arrives in time (starts in GamePlay unless --scene)
          --guide             with --autoplay: the bot finds its way from the screen alone
          --pad               with --autoplay: the bot plays with the gamepad, not the keys
          --size WxH          open the window at W by H pixels (from 320x180)
          --fullscreen        open full screen
          --ending K          with --level N: play ending K (1 to 3) of level N at once;
                              with --screenshot and no --frames, quit on its last shot
          --language CODE     choose the game's language (en, de) and keep it
          --version           print the game's version
          --help              show this text

        """;

    public static CommandLineResult Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        string? dataDir = null, scene = null, screenshot = null, script = null, language = null;
        int? seed = null, frames = null, level = null, autoplay = null, ending = null;
        bool headless = false, bare = false, reportFirstFrame = false, guide = false, pad = false, fullscreen = false;
        (int, int)? size = null;
        bool testAds = true;
        var seen = new HashSet<string>();

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                flag = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (flag is "--help" or "-h")
            {
                if (inlineValue is not null) return Fail($"{flag} takes no value");
                return new CommandLineResult(null, ShowHelp: true, Error: null);
            }
            if (flag is "--version")
            {
                if (inlineValue is not null) return Fail($"{flag} takes no value");
                return new CommandLineResult(null, ShowHelp: false, Error: null) { ShowVersion = true };
            }
            if (!flag.StartsWith("--", StringComparison.Ordinal)) return Fail($"unexpected argument \"{arg}\"");
            if (!seen.Add(flag)) return Fail($"{flag} is given more than once");

            switch (flag)
            {
                case "--headless":
                case "--bare-window":
                case "--report-first-frame":
                case "--guide":
                case "--pad":
                case "--fullscreen":
                    if (inlineValue is not null) return Fail($"{flag} takes no value");
                    if (flag == "--fullscreen") { fullscreen = true; continue; }
                    if (flag == "--headless") headless = true;
                    else if (flag == "--guide") guide = true;
                    else if (flag == "--pad") pad = true;
                    else if (flag == "--bare-window") bare = true;
                    else reportFirstFrame = true;
                    continue;
                case "--data-dir":
                case "--scene":
                case "--seed":
                case "--frames":
                case "--screenshot":
                case "--level":
                case "--script":
                case "--ads":
                case "--autoplay":
                case "--ending":
                case "--size":
                case "--language":
                    break;
                default:
                    return Fail($"unknown option \"{flag}\"");
            }

            string? value = inlineValue;
            if (value is null)
            {
                // A following flag is a forgotten value, not a value that looks odd.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{flag} needs a value");
                value = args[++i];
            }
            if (value.Length == 0 || value.Trim().Length == 0) return Fail($"{flag} needs a value");

            switch (flag)
            {
                case "--data-dir":
                    dataDir = value;
                    break;
                case "--script":
                    script = value;
                    break;
                case "--ads":
                    if (value is not ("off" or "test")) return Fail($"--ads wants \"off\" or \"test\", not \"{value}\"");
                    testAds = value == "test";
                    break;
                case "--scene":
                    scene = value;
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot wants a file name ending in .png, not \"{value}\"");
                    screenshot = value;
                    break;
                case "--seed":
                    if (!TryInt(value, out int s)) return Fail($"--seed wants a whole number, not \"{value}\"");
                    seed = s;
                    break;
                case "--frames":
                    if (!TryInt(value, out int f) || f < 1) return Fail($"--frames wants a whole number of at least 1, not \"{value}\"");
                    frames = f;
                    break;
                case "--autoplay":
                    if (!TryInt(value, out int k) || k < 1 || k > 3)
                        return Fail($"--autoplay wants an ending 1, 2 or 3, not \"{value}\"");
                    autoplay = k;
                    break;
                case "--level":
                    if (!TryInt(value, out int l) || l < MinLevel || l > MaxLevel)
                        return Fail($"--level wants a whole number from {MinLevel} to {MaxLevel}, not \"{value}\"");
                    level = l;
                    break;
                case "--size":
                    if (!TrySize(value, out var wh))
                        return Fail($"--size wants WIDTHxHEIGHT in pixels, from {WindowBounds.MinWidth}x{WindowBounds.MinHeight} to {WindowBounds.MaxWidth}x{WindowBounds.MaxHeight}, not \"{value}\"");
                    size = wh;
                    break;
                case "--language":
                    if (!Languages.Strings.Languages.Any(l => l.Code == value))
                        return Fail($"--language wants one of {string.Join(", ", Languages.Strings.Languages.Select(l => l.Code))}, not \"{value}\"");
                    language = value;
                    break;
                case "--ending":
                    if (!TryInt(value, out int e) || e < 1 || e > 3) return Fail($"--ending wants 1, 2 or 3, not \"{value}\"");
                    ending = e;
                    break;
            }
        }

        if (headless && screenshot is not null) return Fail("--screenshot needs a window, so it cannot go with --headless");
        if (headless && bare) return Fail("--bare-window needs a window, so it cannot go with --headless");
        if (headless && size is not null) return Fail("--size sets the window, so it cannot go with --headless");
        if (headless && fullscreen) return Fail("--fullscreen needs a window, so it cannot go with --headless");

        if (autoplay is not null && script is not null) return Fail("--autoplay and --script both drive the game; give one of them");
        if (guide && autoplay is null) return Fail("--guide picks the bot for --autoplay K; give --autoplay too");
        if (pad && autoplay is null) return Fail("--pad hands the bot of --autoplay K a gamepad; give --autoplay too");
        // The bot plays a level, so that is where it starts unless told otherwise.
        if (autoplay is not null) scene ??= "GamePlay";
        if (ending is not null && level is null) return Fail("--ending needs --level N to say whose ending");
        if (ending is not null && scene is not null && scene != EndingScene) return Fail($"--ending plays in the {EndingScene} scene, not \"{scene}\"");
        if (ending is not null) scene = EndingScene;
        if (ending is not null && autoplay is not null) return Fail("--ending and --autoplay both decide how the level ends; give one of them");

        dataDir ??= DefaultDataDir(environment);
        if (dataDir is null)
            return Fail("cannot tell where to keep saves: give --data-dir, or set " + (ThisSystem == HostSystem.Windows ? "LOCALAPPDATA" : "XDG_DATA_HOME or HOME"));

        return new CommandLineResult(new DesktopOptions
        {
            DataDir = dataDir,
            Scene = scene,
            Seed = seed,
            Frames = frames,
            Screenshot = screenshot,
            Headless = headless,
            Level = level,
            BareWindow = bare,
            ReportFirstFrame = reportFirstFrame,
            Script = script,
            TestAds = testAds,
            Autoplay = autoplay,
            Guide = guide,
            Pad = pad,
            Size = size,
            Fullscreen = fullscreen,
            Ending = ending,
            Language = language,
        }, ShowHelp: false, Error: null);
    }

    /// <summary>The operating systems whose conventions for a game's saves differ.</summary>
    public enum HostSystem { Linux, Windows, MacOS }

    public static HostSystem ThisSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    public static string? DefaultDataDir(Func<string, string?> environment) => DefaultDataDir(environment, ThisSystem);

    /// <summary>
    /// Where each system keeps a program's own data: the XDG base directory rules on Linux, the local
    /// application data folder on Windows, Application Support on macOS; null when none can be told.
    /// </summary>
    public static string? DefaultDataDir(Func<string, string?> environment, HostSystem system)
    {
        if (system == HostSystem.Windows)
        {
            string? local = environment("LOCALAPPDATA");
            return !string.IsNullOrWhiteSpace(local) ? Path.Combine(local, "Rendezvous") : null;
        }
        if (system == HostSystem.MacOS)
        {
            string? macHome = environment("HOME");
            return !string.IsNullOrWhiteSpace(macHome) ? Path.Combine(macHome, "Library", "Application Support", "Rendezvous") : null;
        }
        // The rules say a relative XDG_DATA_HOME is to be ignored, not resolved against wherever we were started.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "rendezvous");
        string? home = environment("HOME");
        if (!string.IsNullOrWhiteSpace(home)) return Path.Combine(home, ".local", "share", "rendezvous");
        return null;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>"1920x1080" (or with a capital X) within the sizes a window can take.</summary>
    private static bool TrySize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (!WindowBounds.SizeFits(w, h)) return false;
        size = (w, h);
        return true;
    }

    private static CommandLineResult Fail(string message) => new(null, ShowHelp: false, Error: message);
}
