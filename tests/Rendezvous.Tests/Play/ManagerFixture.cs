/*
 * Builds a small game around a GameManager and a LevelManager, without the real level content.
 * Start registers the scenes and writes the level and unlock values to the store before the first
 * scene; Build then makes the canvas, panels, twenty templates and the manager. A caller must
 * dispose the returned game.
 */
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

/// <summary>
/// A bare level: a game manager with its panels and a level manager of twenty empty templates,
/// plus stand-ins for the menu and loading scenes, so the manager's rules can be checked alone.
/// </summary>
internal static class ManagerFixture
{
    public const string Scene = "GamePlay";

    /// <summary>
    /// The limit is given to all twenty levels, so the clock is the same whichever level is chosen.
    /// The extra callback can add objects to the scene.
    /// </summary>
    public static HeadlessGame Start(int level, int unlockLevel = 0, float limit = 125f, Action<Scene>? extra = null)
    {
        var definition = new GameDefinition
        {
            Title = "Manager test",
            FirstScene = Scene,
            RegisterScenes = scenes =>
            {
                scenes.Register(Scene, s => Build(s, limit, extra));
                scenes.Register(SceneNames.Loading, s => s.Create("LoadingScreen"));
                scenes.Register(SceneNames.MainMenu, s => s.Create("Menu"));
            },
            ResetStatics = GameStatics.ResetAll,
        };
        // The store is filled before the first scene, so components that read the level as they
        // start find the test's values.
        return HeadlessGame.Start(definition, seed: 3, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.LevelKey, level);
            app.Store.SetInt(Preferences.UnlockLevelKey, unlockLevel);
        });
    }

    private static void Build(Scene s, float limit, Action<Scene>? extra)
    {
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        // Panels start inactive unless asked otherwise, so a panel found active later was opened
        // by the code under test.
        GameObject Panel(string name, bool active = false)
        {
            var go = s.Create(name, canvas);
            go.AddComponent<Widget>();
            go.SetActive(active);
            return go;
        }
        var win = Panel("LevelCompletePanel");
        // Being a child of the win panel, the button cannot be active in the scene until that
        // panel is.
        var next = s.Create("NextLevelButton", win);
        next.AddComponent<Button>();
        var message = Panel("messagePanel");
        var messageText = s.Create("MessageText", message).AddComponent<Text>();
        var timer = s.Create("TimerText", canvas).AddComponent(new Text { Content = "start" });

        // Names run from 1 but array slots from 0: Level1 is in slot 0 and Level20 in slot 19.
        // Messages and LevelTime below have the same twenty slots, so keep the three lengths
        // equal.
        var levels = Enumerable.Range(1, 20)
            .Select(n => new ObjectTemplate($"Level{n}", (scene, parent) => scene.Create($"Level{n}Town", parent)))
            .ToArray();
        s.Create("LevelManager").AddComponent(new LevelManager { Levels = levels });

        s.Create("GameManager").AddComponent(new GameManager
        {
            PausePanel = Panel("PausePanel"),
            GamePlayPanel = Panel("GamePlayPanel"),
            GameOverPanel = Panel("GameOverPanel"),
            LevelCompletePanel = win,
            WaitPanel = Panel("WaitPanel"),
            NextLevelButton = next,
            messagePanel = message,
            LevelsMessagesText = messageText,
            Messages = Enumerable.Range(1, 20).Select(n => $"Briefing {n}").ToArray(),
            TimerText = timer,
            LevelTime = Enumerable.Repeat(limit, 20).ToArray(),
        });
        // Runs last, so the callback can look up the canvas, the panels and both managers.
        extra?.Invoke(s);
    }

    public static int Stored(this HeadlessGame game, string key) => game.App.Store.GetInt(key);
}
