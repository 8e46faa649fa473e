using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>The game without a window: one fixed step a frame, the same steps as the window takes, minus the drawing. Never calls raylib.</summary>
public static class HeadlessRunner
{
    public const float Step = StepClock.Step;

    public static int Run(App app, DesktopOptions options)
    {
        try
        {
            // Checked by the program before the app started, so a script that cannot be read never gets here.
            var script = LaunchChecks.Script(options.Script).Script;
            app.Start(options.Scene);
            int frames = 0;
            var bot = options.NewBot();
            while (!app.Services.QuitRequested && (options.Frames is not int limit || frames < limit))
            {
                script?.BeforeFrame(app, frames, file => app.Log.Warning($"no screenshot {file}: without a window there is nothing to take"));
                bot?.BeforeFrame(app);
                if (bot is { Finished: true }) return bot.ExitCode;
                app.Tick(Step);
                app.RunGui();
                frames++;
            }
            app.Log.Info($"headless run ended after {frames} frames");
            if (bot is not null)
            {
                app.Log.Error($"autoplay: the bot had not finished after {frames} frames");
                return Program.Failed;
            }
        }
        catch (Exception e)
        {
            app.Log.Error($"the headless run stopped on an error: {e}");
            Console.Error.WriteLine($"rendezvous: stopped by an error: {e.Message}");
            return Program.Failed;
        }
        finally
        {
            app.Dispose();
        }
        return Program.Ok;
    }
}
