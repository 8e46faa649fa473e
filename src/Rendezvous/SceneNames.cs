/*
 * Holds scene names as compile-time constants; BannerAway.BackToMenu, for one, passes MainMenu to
 * LoadScene.
 */
namespace Rendezvous;

public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Loading = "Loading";
    public const string GamePlay = "GamePlay";
    public const string Extras = "Extras";
    public const string Memory = "Memory";
}
