using Rendezvous.Platform;

namespace Rendezvous.Desktop;

public static class Program
{
    public const int Ok = 0;
    public const int Failed = 1;

    public static int Main(string[] args)
    {
        // SQLite's library and code paths load on another core while the command line is read.
        StoreWarmUp.Begin();
        // The menu's music is synthesized note by note, tens of milliseconds of work: it is made on
        // another core while the window opens, and the menu waits only for what is left of it.
        _ = Task.Run(static () => Frontend.MenuSounds.Music);
        // The menu reads the closing scenes' shots for the Memories gallery; their reader compiles here meanwhile.
        _ = Task.Run(static () => Frontend.MemoryAlbum.WarmUp());
        var parsed = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
        if (parsed.ShowVersion)
        {
            Console.Out.WriteLine($"rendezvous {RendezvousGame.Version}");
            return Ok;
        }
        if (parsed.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage);
            return Ok;
        }
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine($"rendezvous: {parsed.Error}");
            Console.Error.Write(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;

        if (options.BareWindow)
        {
            try { return BareWindow.Run(options); }
            catch (Exception e) when (IsMissingLibrary(e))
            {
                Console.Error.WriteLine($"rendezvous: the raylib library could not be loaded: {e.Message}");
                return Failed;
            }
        }

        if (LaunchChecks.Script(options.Script).Error is { } scriptProblem)
        {
            Console.Error.WriteLine($"rendezvous: {scriptProblem}");
            return CommandLine.UsageExitCode;
        }
        if (LaunchChecks.Screenshot(options.Screenshot) is { } shotProblem)
        {
            Console.Error.WriteLine($"rendezvous: {shotProblem}");
            return CommandLine.UsageExitCode;
        }

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir);
            PosixFile.CreatePrivateFolder(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"rendezvous: cannot use \"{options.DataDir}\" as the data folder: {e.Message}");
            return Failed;
        }
        StartupProfile.Begin(dataDir, options.Headless);

        if (options.Headless)
        {
            var started = StartApp(options, dataDir);
            if (started.App is not { } app) return started.ExitCode;
            try { return HeadlessRunner.Run(app, options); }
            catch (Exception e) when (IsMissingLibrary(e))
            {
                Console.Error.WriteLine($"rendezvous: the raylib library could not be loaded: {e.Message}");
                app.Dispose();
                return Failed;
            }
        }

        // The saves open and the first scene's game is made ready on another core while the
        // window's display is checked: a start then waits for the longer of the two, not both.
        var starting = Task.Run(() => StartApp(options, dataDir));
        try
        {
            return DesktopHost.Run(() => starting.GetAwaiter().GetResult(), options);
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            Console.Error.WriteLine($"rendezvous: the raylib library could not be loaded: {e.Message}");
            if (starting.IsCompletedSuccessfully) starting.Result.App?.Dispose();
            return Failed;
        }
    }

    /// <summary>The app made ready to start, or no app and the exit code of why (already said on the console).</summary>
    public readonly record struct StartedApp(App? App, int ExitCode);

    private static StartedApp StartApp(DesktopOptions options, string dataDir)
    {
        App app;
        bool sceneKnown = true;
        try
        {
            app = new App(RendezvousGame.Definition, new AppOptions
            {
                DataPath = dataDir,
                Seed = options.Seed ?? Environment.TickCount,
                UrlOpener = new XdgUrlOpener(),
                BeforeFirstScene = a =>
                {
                    // Checked here, before anything is written, so a mistyped scene leaves the saves as they were.
                    if (options.Scene is not null && !a.Scenes.IsRegistered(options.Scene)) { sceneKnown = false; return; }
                    if (options.Level is int level) a.Store.SetInt("_Level", level);
                    if (options.Language is { } language) Languages.Strings.Choose(a, language);
                    if (options.TestAds) Scenes.AdsBuilder.StartTestNetworks(a);
                    if (options.Ending is int ending) Story.EndingPreview.Request(ending, quitAtLastShot: options.Screenshot is not null && options.Frames is null);
                },
            });
        }
        catch (DataFolderInUseException e)
        {
            // The app has already said it in the log.
            Console.Error.WriteLine($"rendezvous: {e.Message}; close it first, or give this copy another --data-dir");
            return new StartedApp(null, Failed);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"rendezvous: the game could not start: {e.Message}");
            return new StartedApp(null, Failed);
        }

        if (!sceneKnown)
        {
            string names = string.Join(", ", app.Scenes.Names.Order(StringComparer.Ordinal));
            app.Dispose();
            Console.Error.WriteLine($"rendezvous: there is no scene named \"{options.Scene}\"; the scenes are: {names}");
            return new StartedApp(null, CommandLine.UsageExitCode);
        }
        return new StartedApp(app, Ok);
    }

    private static bool IsMissingLibrary(Exception e) =>
        e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException;
}
