/*
 * Plays rewarded videos in a headless game whose ad networks are scripted per test, then checks
 * the coins, the log and the no-video panel. A request goes to the video network first, then
 * AdMob, then the Audience Network, so a test reaches a later network by setting the earlier ones
 * to Never. Each test lets some game time pass before it presses GetCoins, because the ads have to
 * load first. Every using disposes the game that its test started.
 */
using Rendezvous.Ads;
using Rendezvous.Platform;
using static Rendezvous.Tests.Ads.AdsFixture;

namespace Rendezvous.Tests.Ads;

public class RewardedVideoTests
{
    private static readonly AdBehaviour NoVideoNetwork = Never;

    /// <summary>
    /// The columns are the case name, the coins expected afterwards and a log line that must
    /// appear; null means that no line is checked.
    /// </summary>
    public static TheoryData<string, int, string?> Cases => new()
    {
        { "video network, watched", 100, null },
        { "video network, skipped", 0, "Video was skipped - Do NOT reward the player" },
        { "video network, failed", 0, "Video failed to show" },
        { "AdMob, amount 10", 100, "HandleRewardBasedVideoRewarded event received for 10 coins" },
        { "AdMob, skipped", 0, "HandleRewardBasedVideoClosed event received" },
        { "Audience Network, closed early", 100, "Rewarded video ad did close." },
        { "Audience Network, activity destroyed", 0, "Game should resume. User should not get a reward." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachNetworkPaysAHundredCoinsForAWatchedVideo(string how, int coins, string? line)
    {
        // Networks ahead of the one named are silenced so that the request falls through to it.
        // The last arm takes "Audience Network, activity destroyed", where the video ends as
        // Failed and pays nothing.
        var settings = how switch
        {
            "video network, watched" => AdSettings.Default,
            "video network, skipped" => AdSettings.Default,
            "video network, failed" => With((AdSettings.VideoAdNetwork, "rewardedVideo", new AdBehaviour { End = AdVideoEnd.Failed })),
            "AdMob, amount 10" => With((AdSettings.VideoAdNetwork, "rewardedVideo", NoVideoNetwork)),
            "AdMob, skipped" => With((AdSettings.VideoAdNetwork, "rewardedVideo", NoVideoNetwork)),
            "Audience Network, closed early" => With((AdSettings.VideoAdNetwork, "rewardedVideo", NoVideoNetwork), (AdSettings.AdMob, "rewardedVideo", Never)),
            _ => With((AdSettings.VideoAdNetwork, "rewardedVideo", NoVideoNetwork), (AdSettings.AdMob, "rewardedVideo", Never),
                (AdSettings.AudienceNetwork, "rewardedVideo", new AdBehaviour { End = AdVideoEnd.Failed })),
        };
        using var game = Start(settings);
        game.Seconds(2);
        Assert.True(Manager.isRewardVideoAvailable());

        game.Press(GetCoins);
        game.Frames(2);
        // The case name picks the player's action: names ending in "watched" or "amount 10" play
        // to the end, the others wait until skipping is allowed and click it. With nothing on the
        // full screen there is nothing to skip. "Audience Network, closed early" takes the skip
        // path and still expects 100.
        if (how.EndsWith("watched") || how.EndsWith("amount 10")) game.WatchToTheEnd();
        else if (game.Screen().FullScreen is not null)
        {
            game.Seconds(AdScreen.SkipAfter);
            game.ClickSkip();
            game.Frames(2);
        }

        Assert.Null(game.Screen().FullScreen);
        Assert.Equal(coins, game.Coins());
        if (line is not null) Assert.Contains(line, game.Lines());
        Assert.False(game.IsActive(NoVideoPanel));
        // The check above accepts the line at any level; these two also pin the level, a warning
        // for a skip and an error for a failure.
        if (how.StartsWith("video network, skipped")) Assert.Contains("Video was skipped - Do NOT reward the player", game.Lines(LogLevel.Warning));
        if (how.StartsWith("video network, failed")) Assert.Contains("Video failed to show", game.Lines(LogLevel.Error));
    }

    [Fact]
    public void TheVideoNetworkComesFirstEvenWhenTheOthersAreLoaded()
    {
        using var game = Start();
        game.Seconds(2);
        // Both rivals must be loaded here, otherwise the video network would win for lack of
        // choice and the order would go untested.
        Assert.True(Manager.isLoaded && Manager.rewardBasedVideo!.IsLoaded());
        game.Press(GetCoins);
        Assert.Equal((VideoAdNetwork.Name, "rewardedVideo"), (game.Screen().FullScreen?.Network, game.Screen().FullScreen?.Detail));
    }

    [Fact]
    public void WithNoVideoReadyTheNoVideoPanelShowsAndNothingLoads()
    {
        using var game = Start(With((AdSettings.VideoAdNetwork, "rewardedVideo", Never), (AdSettings.AdMob, "rewardedVideo", Never),
            (AdSettings.AudienceNetwork, "rewardedVideo", Never)));
        game.Seconds(2);
        // Counted before the click, so the same sum afterwards shows that asking for coins without
        // a video started no load on either network.
        int loads = game.App.AdNetworks.Audience.Loads.Count + game.App.AdNetworks.AdMob.Loads.Count;

        game.Click(GetCoins);

        Assert.True(game.IsActive(NoVideoPanel));
        Assert.Null(game.Screen().FullScreen);
        Assert.Equal(loads, game.App.AdNetworks.Audience.Loads.Count + game.App.AdNetworks.AdMob.Loads.Count);
        game.Press(NoVideoPanel + "/CloseButton");
        Assert.False(game.IsActive(NoVideoPanel));
    }

    [Fact]
    public void TwoVideosInARowPayTwoHundred()
    {
        using var game = Start();
        game.Seconds(2);
        game.Press(GetCoins);
        game.WatchToTheEnd();
        game.Seconds(2);
        game.Press(GetCoins);
        game.WatchToTheEnd();

        Assert.Equal(200, game.Coins());
        // Both shows must be on the video network's list; 200 coins alone could also come from a
        // second network.
        Assert.Equal(new[] { "rewardedVideo", "rewardedVideo" }, game.App.AdNetworks.Video.Shows);
    }

    [Fact]
    public void AnAudienceVideoPaysOnceAndItsReplacementIsReadyForTheNextRequest()
    {
        using var game = Start(With((AdSettings.VideoAdNetwork, "rewardedVideo", Never), (AdSettings.AdMob, "rewardedVideo", Never)));
        game.Seconds(2);
        // Kept before the request because the manager puts a new ad in this field once the video
        // is over, and the old one is needed to check its disposal.
        var shown = Manager.rewardedVideoAd;
        game.Press(GetCoins);
        Assert.Equal(AudienceNetwork.Name, game.Screen().FullScreen?.Network);
        game.WatchToTheEnd();
        Assert.Equal(100, game.Coins());
        Assert.NotSame(shown, Manager.rewardedVideoAd);
        Assert.True(shown!.IsDisposed);

        // Gives the replacement time to load before the second request.
        game.Seconds(1.5);
        game.Press(GetCoins);
        Assert.Equal(AudienceNetwork.Name, game.Screen().FullScreen?.Network);
        game.WatchToTheEnd();
        Assert.Equal(200, game.Coins());
    }

    [Fact]
    public void ARewardedVideoDoesNotTakeTheInterstitialsPlace()
    {
        // Only the interstitial has loaded, so the shared flag is set for it alone.
        using var game = Start(With((AdSettings.VideoAdNetwork, "rewardedVideo", Never), (AdSettings.AdMob, "rewardedVideo", Never),
            (AdSettings.AudienceNetwork, "rewardedVideo", Never)));
        game.Seconds(2);
        Assert.True(Manager.isLoaded);

        game.Press(GetCoins);

        Assert.True(game.IsActive(NoVideoPanel));
        // The flag must survive the refused request, since the interstitial shown next depends on
        // it.
        Assert.True(Manager.isLoaded);
        Manager.ShowAdBeforeGamePlay();
        Assert.Equal(("Interstitial", AudienceNetwork.Name), (game.Screen().FullScreen?.Title, game.Screen().FullScreen?.Network));
    }

    [Fact]
    public void CoinsArePaidOnTopOfWhatIsSaved()
    {
        // The balance is stored before the first scene starts, and the game restarts before the
        // read, so 250 + 100 = 350 has to come through the save.
        using var game = Start(before: app => app.Store.SetInt(Rendezvous.Progress.Preferences.ScoreKey, 250));
        game.Seconds(2);
        game.Press(GetCoins);
        game.WatchToTheEnd();
        game.Restart();
        Assert.Equal(350, game.Coins());
    }
}
