using System.Diagnostics;
using Raylib_cs;
using Rendezvous.Platform;
using MouseButton = Rendezvous.Platform.MouseButton;

namespace Rendezvous.Desktop;

/// <summary>
/// The window: it owns the frame loop, feeds the keyboard and mouse into the app, steps it with the
/// same fixed step as the headless runs, and draws the world, the canvases and the immediate-mode GUI.
/// </summary>
public static class DesktopHost
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    /// <summary>Opens the window for the app that <paramref name="start"/> hands over once it is ready.</summary>
    /// <param name="afterLastFrame">For a benchmark hosting the window: sees the renderers once the last frame is drawn, the world's written down.</param>
    /// <param name="afterFrame">For a benchmark hosting the window: told the steps taken so far after each frame is shown.</param>
    public static int Run(Func<Program.StartedApp> start, DesktopOptions options, Action<SceneRenderer, UiRenderer>? afterLastFrame = null, Action<int>? afterFrame = null)
    {
        using var display = DisplayProbe.Hold();
        // A mistake in what was asked (an unknown scene, a folder in use) is said before the display's.
        var (started, exitCode) = start();
        if (started is not { } app) return exitCode;
        var log = app.Log;
        if (display.WhyNoWindow is { } why)
        {
            log.Error($"no window: {why}");
            Console.Error.WriteLine($"rendezvous: cannot open a window: {why}");
            app.Dispose();
            return Program.Failed;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // The window gets its samples when it opens, so the start-up quality decides whether it has any.
        if (RenderQuality.For(app.Services.QualityLevel).Multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // What the window's thread would otherwise do after the window opens, done meanwhile on other cores.
        var fontMade = FontAtlas.Prepare(log);
        var icon = WindowIcon.Paint();
        var audioOpening = Task.Run(() => AudioDevice.Open(log));
        var size = DisplayWindow.StartSize(app, options);
        // The window-only settings the first scene may ask about as it is built.
        app.Services.Pictures.CacheFolder = PicturePainter.CacheFolder(Environment.GetEnvironmentVariable, CommandLine.ThisSystem);
        app.Services.Pictures.CanPaint = true;
        if (options.Fullscreen) app.Services.Display.Fullscreen = true;
        // The first scene is built on another core while the window opens, which keeps this
        // thread waiting on the display for most of a start. Until it is built, this thread
        // touches nothing of the app but its log.
        var firstScene = Task.Run(() => app.Start(options.Scene));
        Raylib.InitWindow(size.Width, size.Height, app.Title);
        if (WindowCheck.WhyNotReady() is { } notReady)
        {
            log.Error($"no window: {notReady}");
            Console.Error.WriteLine($"rendezvous: {notReady} (--headless runs without a window)");
            Settle(firstScene);
            audioOpening.GetAwaiter().GetResult().Dispose();
            app.Dispose();
            return Program.Failed;
        }
        // The probe's connection, no longer needed, is closed after the first frame: closing it
        // ends the driver's screen on it, which takes the drawing thread a few milliseconds.
        WindowIcon.Set(icon);
        log.Info($"window open at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}" + ((flags & ConfigFlags.Msaa4xHint) != 0 ? " with 4x multisampling" : ""));

        AudioDevice? audio = null;
        AudioPlayback? playback = null;
        FontAtlas? font = null;
        SceneRenderer? scene = null;
        PicturePainter? painter = null;
        try
        {
            Raylib.SetWindowMinSize(320, 180);
            // Escape belongs to the game (pause, back), not to raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);

            audio = audioOpening.GetAwaiter().GetResult();
            if (audio.IsReady) playback = new AudioPlayback(log);
            font = FontAtlas.Load(log, fontMade);
            scene = new SceneRenderer(log);
            var ui = new UiRenderer(font);
            painter = new PicturePainter(log);

            firstScene.GetAwaiter().GetResult();
            var displayWindow = DisplayWindow.Opened(app, size.At);
            QualityWatch.LogRenderer(app);
            string? askedRate = Environment.GetEnvironmentVariable(FrameRate.Variable);
            if (!string.IsNullOrWhiteSpace(askedRate)) displayWindow.ForcedCap = FrameRate.Target(askedRate, log);
            Raylib.SetTargetFPS(displayWindow.ForcedCap ?? app.Services.Display.FrameCap);
            app.Audio.DeviceReady = audio.IsReady;
            app.Gui.TextMeasure = font.Measure;
            var bot = options.NewBot();
            bool shotSaved = Loop(app, options, scene, ui, font, playback, new QualityWatch(app, (flags & ConfigFlags.Msaa4xHint) != 0), bot, afterLastFrame, displayWindow, painter, display, afterFrame);
            if (bot is not null) return bot.Finished ? bot.ExitCode : Program.Failed;
            if (!shotSaved)
            {
                Console.Error.WriteLine($"rendezvous: the screenshot could not be saved to {options.Screenshot} (details in {Path.Combine(app.Services.DataPath, "rendezvous.log")})");
                return Program.Failed;
            }
        }
        catch (Exception e)
        {
            // Logged while the log is still open; the player gets a line on the console instead of a trace.
            log.Error($"the window stopped on an error: {e}");
            Console.Error.WriteLine($"rendezvous: stopped by an error: {e.Message} (details in {Path.Combine(app.Services.DataPath, "rendezvous.log")})");
            return Program.Failed;
        }
        finally
        {
            Settle(firstScene);
            app.Dispose();
            painter?.Dispose();
            scene?.Dispose();
            font?.Dispose();
            playback?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return Program.Ok;
    }

    /// <summary>Waits for the first scene's build to end, however it ends, before the app goes.</summary>
    private static void Settle(Task firstScene)
    {
        try { firstScene.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>
    /// Runs frames until the end; false when the screenshot asked for on the command line could not
    /// be saved. Each frame takes the fixed steps its real time owes (none, one or several) and
    /// draws what the last one left. A play script, the bot and <c>--frames</c> count steps, as
    /// they do headless, so the same run reaches the same moment at any frame rate.
    /// </summary>
    private static bool Loop(App app, DesktopOptions options, SceneRenderer scene, UiRenderer ui, FontAtlas font, AudioPlayback? playback,
        QualityWatch quality, Rendezvous.Autoplay.IPlayBot? bot, Action<SceneRenderer, UiRenderer>? afterLastFrame, DisplayWindow? display = null,
        PicturePainter? painter = null, IDisposable? afterFirstFrame = null, Action<int>? afterFrame = null)
    {
        bool shotSaved = options.Screenshot is null;
        var stats = new FrameStats();
        // Front-end frames that show nothing new keep the last picture; those drawn are timed on their own too.
        var unchanged = new UnchangedFrames();
        var drawnStats = new FrameStats();
        bool lastDrawn = true;
        double frameTop = 0;
        var logic = new LogicTimes();
        var clock = new StepClock();
        var fade = new WorldFadeIn();
        int frames = 0;
        int steps = 0;
        double slowest = 0;
        var wall = Stopwatch.StartNew();
        bool closedByWindow = false;
        // Counted from a few frames in, once the first scene has settled, so start-up does not hide in the figure.
        const int SettledFrame = 10;
        long allocatedAtSettled = 0;
        var script = LoadScript(options.Script, app.Log);
        string? scriptShot = null;
        int scenesLoaded = app.Scenes.LoadCount;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { closedByWindow = true; break; }

            // Full screen, vsync and the frame cap chosen in settings take effect at the next frame.
            display?.Sync();
            // Timed here, not by raylib: a frame that keeps its picture never reaches raylib's frame end.
            double top = wall.Elapsed.TotalSeconds;
            float seconds = (float)(top - frameTop);
            frameTop = top;
            if (frames > 0) slowest = Math.Max(slowest, seconds);
            if (frames > SettledFrame) stats.Add(seconds);
            if (frames > SettledFrame && lastDrawn) drawnStats.Add(seconds);
            quality.BeforeFrame();
            // Typed letters and the wheel are taken once a frame; a frame without a step keeps them for the next step.
            FeedInput(app.Input, withEvents: true);
            int due = clock.Advance(frames == 0 ? 0 : seconds);
            stats.AddSteps(due);

            bool last = false, botDone = false;
            for (int s = 0; s < due; s++)
            {
                // The held keys and buttons are laid down again before every step, so the script and
                // the bot lay theirs over the real ones exactly as they do at one step a frame.
                if (s > 0) FeedInput(app.Input, withEvents: false);
                app.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                script?.BeforeFrame(app, steps, file => scriptShot = file);
                // Read from the game's input, so a play script can switch to full screen as a player does.
                if (app.Input.GetKeyDown(Rendezvous.Platform.Key.F11))
                {
                    app.Services.Display.Fullscreen = !app.Services.Display.Fullscreen;
                    display?.Sync();
                    app.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                }
                bot?.BeforeFrame(app);
                if (bot is { Finished: true }) { botDone = true; break; }
                double logicStart = LogicTimes.Now();
                app.Tick(StepClock.Step);
                app.RunGui();
                logic.Add(LogicTimes.Now() - logicStart);
                // Sounds start at their step: a short one begun and ended within one frame is still heard.
                playback?.Sync(app.Audio);
                steps++;
                last = app.Services.QuitRequested || (options.Frames is int limit && steps >= limit);
                // A shot shows the step it was asked at; the rest of this frame's steps are let go.
                if (last || scriptShot is not null) break;
            }
            // Music streams are fed every frame, whether the game stepped or not.
            if (due == 0) playback?.Sync(app.Audio);
            if (app.Scenes.LoadCount != scenesLoaded)
            {
                scenesLoaded = app.Scenes.LoadCount;
                playback?.ReleaseIdleEffects();
                SceneChangeCleanup.Run();
                ui.ForgetPictures();
            }
            frames++;
            if (botDone) { DrawFrame(app, scene, ui, font, fade, options.Screenshot); break; }

            // A picture the game asked for is drawn off the screen first, one a frame, and none
            // before the window has shown its first frame.
            if (frames > 1) painter?.PaintPending(app, scene);
            string? shot = last ? options.Screenshot : scriptShot;
            if (last && afterLastFrame is not null) scene.RecordNextFrame();
            ui.Write(app);
            // While the world comes in under its veil every frame is drawn, so the veil thins evenly.
            bool forced = shot is not null || fade.Fading(Raylib.GetTime());
            lastDrawn = unchanged.ShouldDraw(ui.Written, ui.HidesWorld, FrontEnd(app), due, seconds, forced, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool saved = lastDrawn ? DrawFrame(app, scene, ui, font, fade, shot, written: true) : KeepPicture(display?.ForcedCap ?? app.Services.Display.FrameCap, wall.Elapsed.TotalSeconds - frameTop);
            if (last && options.Screenshot is not null) shotSaved = saved;
            afterFrame?.Invoke(steps);
            if (last) afterLastFrame?.Invoke(scene, ui);
            scriptShot = null;
            if (frames == 1 && options.ReportFirstFrame) FirstFrameReport.Print();
            if (frames == 1) afterFirstFrame?.Dispose();
            if (frames == SettledFrame) allocatedAtSettled = GC.GetAllocatedBytesForCurrentThread();
            if (last) break;
        }

        // After a frame is presented its pixels cannot be read back, so a window closed by the
        // player gets one more frame of the same state for the screenshot.
        if (closedByWindow && options.Screenshot is not null) shotSaved = DrawFrame(app, scene, ui, font, fade, options.Screenshot);

        double elapsed = wall.Elapsed.TotalSeconds;
        if (frames > 1)
        {
            string allocation = frames > SettledFrame
                ? $", {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtSettled) / (double)(frames - SettledFrame):0} bytes allocated a frame"
                : "";
            string dropped = clock.Dropped > 0 ? $", {clock.Dropped:0.00} s of slow frames not made up" : "";
            string kept = unchanged.Kept > 0 && drawnStats.Summary() is { } d
                ? $", {unchanged.Kept} frames showed nothing new and kept the last picture; the {unchanged.Drawn} drawn: median {d.Median:0.00} ms, 90th percentile {d.P90:0.00} ms"
                : "";
            app.Log.Info($"{frames} frames and {steps} steps in {elapsed:0.00} s: {frames / elapsed:0.0} frames a second, slowest {slowest * 1000:0.0} ms{allocation}{stats.Describe()}{dropped}{logic.Describe()}{kept}, {scene.LastTriangles} triangles and {scene.LastCorners} corners in the last frame");
        }
        return shotSaved;
    }

    private static Rendezvous.Platform.Headless.PlayScript? LoadScript(string? path, Log log)
    {
        if (path is null) return null;
        try { return Rendezvous.Platform.Headless.PlayScript.Parse(RegularFile.ReadAllText(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Error($"play script not run: {e.Message}");
            return null;
        }
    }

    /// <summary>The menus and Extras, where a frame with nothing new need not be drawn.</summary>
    private static bool FrontEnd(App app) => app.Scenes.Current?.Name is SceneNames.MainMenu or SceneNames.Extras;

    /// <summary>A frame that keeps the picture on the screen: the events are read and the frame cap waited out, as raylib's frame end would.</summary>
    private static bool KeepPicture(int cap, double spent)
    {
        double target = 1.0 / (cap > 0 ? cap : 60);
        if (spent < target) Raylib.WaitTime(target - spent);
        Raylib.PollInputEvents();
        return true;
    }

    private static bool DrawFrame(App app, SceneRenderer scene, UiRenderer ui, FontAtlas font, WorldFadeIn fade, string? screenshot, bool written = false)
    {
        bool saved = true;
        bool shot = screenshot is not null;
        // The interface is written down first: a panel over the whole window leaves no world to draw.
        if (!written) ui.Write(app);
        Raylib.BeginDrawing();
        double now = Raylib.GetTime();
        bool world = fade.DrawsWorld(now, shot);
        if (!ui.HidesWorld)
        {
            var background = Colors.ToRaylib(app.Cameras.Current?.Background ?? Rendezvous.Platform.Color.Black);
            if (world) scene.Draw(app, font);
            else Raylib.ClearBackground(background);
            float veil = fade.Veil(now, shot);
            if (world && veil > 0) Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), background with { A = (byte)MathF.Round(255 * veil) });
        }
        ui.Draw();
        if (shot) saved = Screenshot.Save(screenshot!, app.Log);
        Raylib.EndDrawing();
        return saved;
    }

    private static void FeedInput(InputState input, bool withEvents)
    {
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, main, also) = keys[i];
            input.SetKey(key, Raylib.IsKeyDown(main) || (also != KeyboardKey.Null && Raylib.IsKeyDown(also)));
        }

        input.SetMousePosition(Raylib.GetMousePosition());
        input.SetMouseButton(MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        // The pad's sticks and buttons are held state, laid down before every step as the keys are.
        PadReader.Feed(input);
        if (!withEvents) return;

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddMouseWheel(wheel);

        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint < 32 || (codepoint >= 0x7F && codepoint < 0xA0)) continue;
            if (codepoint <= 0xFFFF) input.AddTypedChar((char)codepoint);
            else
            {
                foreach (char c in char.ConvertFromUtf32(codepoint)) input.AddTypedChar(c);
            }
        }
    }
}
