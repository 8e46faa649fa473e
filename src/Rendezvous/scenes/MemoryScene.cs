using Rendezvous.Content;
using Rendezvous.Frontend;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Scenes;

/// <summary>
/// A remembered closing scene, played again: the day's closing stage under the day's own sun, the
/// cover the cuts happen under, and a Skip button. No town, no player, no game manager.
/// </summary>
public static class MemoryScene
{
    public const string Name = SceneNames.Memory;

    public static void Build(Scene scene)
    {
        var request = scene.App.Kept<MemoryReplayRequest>();
        var levels = LevelContent.LoadDefault(scene.App.Log);

        var canvas = UiKit.Canvas(scene);
        // The director hides these when a level's closing scene starts; here there is nothing to hide.
        var playPanel = UiKit.Group(scene, canvas, "GamePlayPanel", active: false);
        var fade = scene.Create("FadePanel", canvas).AddComponent(new Image { Color = Color.Black, Enabled = false });
        fade.Fill();
        var cover = UiKit.Screen(scene, canvas, "DuringAnimationFadePanel", Color.Black);
        var player = scene.Create("Player");
        player.SetActive(false);

        var director = MemoryStage.Build(scene, request.Day, levels, cover, fade, playPanel, player);

        // Over the cover, so Skip stays in reach during the cuts too.
        var top = UiKit.Canvas(scene, "MemoryCanvas", sortOrder: 5);
        // Below the strip where the menu's banner stays: a replay asks nothing of the ad manager, not even to hide it.
        UiKit.Label(scene, top, "Title", Strings.Format("memories.replayTitle", request.Day), 0f, 0f, 24, 18 + AdScreen.BannerHeight, 420, 44, size: 26, align: TextAlign.Left, bold: true);
        var replay = scene.Create("MemoryReplay").AddComponent(new MemoryReplay { Director = director, Day = request.Day, Ending = request.Ending });
        var skip = UiKit.Button(scene, top, "SkipButton", Strings.Get("memories.skip"), 1f, 1f, -24, -24, 200, 56, replay.OnClickSkip, UiKit.Muted, Key.Escape, labelSize: 24);
        skip.PadShortcut = PadButton.B;
        // Enter or A on the highlighted Skip, as on the menu's panels.
        replay.GameObject.AddComponent(new MenuNavigator { Layers = { new(top, replay.OnClickSkip, "SkipButton") } });
    }
}
