using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Xunit;

namespace Rendezvous.Tests.FrontEnd;

public class BannerStripTests
{
    private static readonly string[] Panels =
    {
        "MainMenuPanel", "PlayerSelectionPanel", "LevelSelectionPanel", "SettingPanel", "ExitPanel", "NotEnoughCoins", "NoVideoPanel",
    };

    /// <summary>The banner takes every press in the top strip, so a button there could never be pressed.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 1200)]
    [InlineData(2560, 1080)]
    public void No_button_of_the_front_end_lies_under_the_banner_strip(int width, int height)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        game.App.Ui.SetScreenSize(width, height);
        game.Frames(2);
        var hidden = new List<string>();
        foreach (var name in Panels)
        {
            var panel = game.App.Find("Canvas/" + name)!;
            // Set up the moment: each panel shown on its own, as the menu would show it.
            foreach (var other in Panels) game.App.Find("Canvas/" + other)!.SetActive(other == name);
            game.Frames(1);
            Collect(panel, name, hidden);
        }
        Assert.Empty(hidden);
    }

    private static void Collect(GameObject go, string path, List<string> hidden)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Button>() is { Enabled: true } b && b.Rect.Y < AdScreen.BannerHeight) hidden.Add($"{path} at y {b.Rect.Y}");
        for (int i = 0; i < go.ChildCount; i++) Collect(go.GetChild(i), path + "/" + go.GetChild(i).Name, hidden);
    }
}
