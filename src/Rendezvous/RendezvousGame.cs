using Rendezvous.Platform;
using Rendezvous.Scenes;

namespace Rendezvous;

/// <summary>The game as the platform sees it: its scenes and its process-wide values.</summary>
public static class RendezvousGame
{
    public const string Title = "Rendezvous";

    public static GameDefinition Definition { get; } = new()
    {
        Title = Title,
        FirstScene = DemoScene.Name,
        RegisterScenes = RegisterScenes,
        ResetStatics = GameStatics.ResetAll,
    };

    private static void RegisterScenes(SceneManager scenes)
    {
        scenes.Register(DemoScene.Name, DemoScene.Build);
    }
}

/// <summary>The one place that puts every process-wide value of the game back to its start.</summary>
public static class GameStatics
{
    public static void ResetAll()
    {
    }
}
