/*
 * Drives the ad manager through small headless games and checks which network serves an ad, what
 * happens when one has nothing to give, and what input does while an ad is up. A test starts a
 * game, advances its time until loads finish, calls the manager, then reads the ad screen, the
 * networks' recorded loads and shows, and the log. The manager is reached through a static
 * instance and its video counter is static too, so the game definitions name GameStatics.ResetAll
 * as their reset step. The waits matter: a show call made too early finds nothing loaded.
 */
using Rendezvous.Ads;
using Rendezvous.Platform;
using Rendezvous.Scenes;
using static Rendezvous.Tests.Ads.AdsFixture;

namespace Rendezvous.Tests.Ads;

public class AdManagerTests
{
    [Fact]
    public void ReopeningTheMenuBringsNoSecondManagerAndKeepsTheFirstOnesState()
    {
        using var game = Start();
        game.Seconds(2);
        var first = Manager;
        first.ShowAdAfterGamePlay();
        game.ClickSkip(); // not yet skippable: the click lands on the video and goes nowhere
        game.Seconds(5);
        game.ClickSkip();
        // Counted once the video is gone, so a later difference can come only from leaving and
        // rebuilding the menu.
        int loads = game.App.AdNetworks.Audience.Loads.Count + game.App.AdNetworks.AdMob.Loads.Count;

        game.Press("Canvas/AwayButton");
        game.Frames(2);
        game.Press("Canvas/BackButton");
        game.Frames(3);

        Assert.Same(first, AdsSDK.instance);
        // Going back builds the menu again, with another AdsSDK in it. Adding the surviving
        // objects to those of the current scene finds a duplicate in either place.
        Assert.Equal(1, game.App.Scenes.Survivors.CountObjectsWith<AdsSDK>() + game.Scene.CountObjectsWith<AdsSDK>());
        // One after-play call was made before leaving, so a counter that started over would read 0
        // here.
        Assert.Equal(1, AdsSDK.VideoAdsCalls);
        Assert.Single(game.Screen().Banners);
        // The copy started nothing: no second round of loads.
        Assert.Equal(loads, game.App.AdNetworks.Audience.Loads.Count + game.App.AdNetworks.AdMob.Loads.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADevelopmentBuildUsesTheTestIdentifiersAndEmptyStorePages(bool developmentBuild)
    {
        // A fresh folder for each case keeps saved data of one run out of the next.
        string data = Path.Combine(Path.GetTempPath(), "rendezvous-ads-" + Guid.NewGuid().ToString("N"));
        var opener = new RecordingUrlOpener();
        var definition = new GameDefinition
        {
            Title = "Ids",
            FirstScene = "Menu",
            RegisterScenes = s => s.Register("Menu", scene => scene.Create("AdsSDK").AddComponent(new AdsSDK
            {
                fbAndroidBannerID = "111_222",
                fbIOSRewardedID = "111_333",
                AdmobAndroidBannerID = "ca-app-pub-1111111111111111/2222222222",
                AdmobIOSAppID = "ca-app-pub-1111111111111111~3333333333",
                moreGamesGooglePlay = "https://example.com/more",
                rateUsGooglePlay = "com.example.game",
            })),
            ResetStatics = GameStatics.ResetAll,
        };
        try
        {
            using var app = new App(definition, new AppOptions { DataPath = data, IsDevelopmentBuild = developmentBuild, UrlOpener = opener, LogToConsole = false });
            // The networks are turned on before Start, so they are ready when the first scene
            // creates the manager and it asks for its ads.
            app.AdNetworks.TurnOn(AdSettings.Default);
            app.Start();
            app.Tick(1 / 60f);
            var ads = Manager;
            ads.MoreGames();
            ads.RateUsRUL();

            if (developmentBuild)
            {
                // Only two of these six were given values in the definition. The development build
                // must overwrite those as well as fill the rest.
                Assert.All(new[] { ads.fbAndroidBannerID, ads.fbAndroidInterstitalID, ads.fbAndroidRewardedID, ads.fbIOSBannerID, ads.fbIOSInterstitalID, ads.fbIOSRewardedID },
                    id => Assert.Equal("YOUR_PLACEMENT_ID", id));
                Assert.Equal(
                    new[] { AdsSDK.AdMobTestAppID, AdsSDK.AdMobTestBannerID, AdsSDK.AdMobTestInterstitialID, AdsSDK.AdMobTestRewardedVideoID,
                        AdsSDK.AdMobIOSTestAppID, AdsSDK.AdMobIOSTestBannerID, AdsSDK.AdMobIOSTestInterstitialID, AdsSDK.AdMobIOSTestRewardedVideoID },
                    new[] { ads.AdmobAndroidAppID, ads.AdmobAndroidBannerID, ads.AdmobAndroidInterstitialID, ads.AdmobAndroidRewardedVideoID,
                        ads.AdmobIOSAppID, ads.AdmobIOSBannerID, ads.AdmobIOSInterstitialID, ads.AdmobIOSRewardedVideoID });
                Assert.All(new[] { ads.moreGamesGooglePlay, ads.rateUsGooglePlay, ads.moreGamesIOS, ads.rateUsIOS }, v => Assert.Equal("", v));
                // The empty more-games address is refused by the opener; the details page opens with an empty id.
                Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" }, opener.Opened.Select(u => u.OriginalString));
                // The recorded load carries the test identifier, which proves the swap happens
                // before the first request and not merely at some point in the frame.
                Assert.Contains("banner YOUR_PLACEMENT_ID", app.AdNetworks.Audience.Loads);
                Assert.Equal(AdsSDK.AdMobTestAppID, app.AdNetworks.AdMob.AppId);
            }
            else
            {
                Assert.Equal("111_222", ads.fbAndroidBannerID);
                Assert.Contains("banner 111_222", app.AdNetworks.Audience.Loads);
                // The more-games value is opened as it stands, while the rate-us value is a
                // package id appended to the store's details address.
                Assert.Equal(new[] { "https://example.com/more", "https://play.google.com/store/apps/details?id=com.example.game" },
                    opener.Opened.Select(u => u.OriginalString));
            }
            Assert.Equal(PlatformServices.NeverSleep, app.Services.SleepTimeout);
            // The exact order counts, in both builds. "Loading Admob Banner" is absent because
            // that request is made only after Audience Network's banner fails.
            Assert.Equal(
                new[] { "Loading FB Banner", "Loading FB Interstitial", "Loading FB Rewarded Video", "Loading Admob Interstitial", "Loading Admob Rewarded Video" },
                app.Log.Recent.Select(l => l.Message).Where(m => m.StartsWith("Loading ", StringComparison.Ordinal)));
        }
        finally
        {
            // The app is scoped to the try block, so it is disposed before this runs and no longer
            // holds the folder. A folder that still can't be removed must not fail the test.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Columns are the placements that are ready, the shows expected from four calls, and the
    /// expected log lines. With both ready the calls alternate, starting with "video". With only
    /// "video" ready it also takes the turns of "video1", giving four shows of "video" and two log
    /// lines, ending in 1 and 3.
    /// </summary>
    public static TheoryData<string, string[], string[]> AfterPlayCases => new()
    {
        { "both", new[] { "video", "video1", "video", "video1" }, Array.Empty<string>() },
        { "only video", new[] { "video", "video", "video", "video" }, new[] { "asdfasdfasdf != 01 1", "asdfasdfasdf != 01 3" } },
        { "neither", Array.Empty<string>(), new[] { "asdfasdfasdf != 01 1", "asdfasdfasdf != 01 3" } },
    };

    [Theory]
    [MemberData(nameof(AfterPlayCases))]
    public void AfterPlayVideosTakeTurnsAtTheTwoPlacements(string ready, string[] shown, string[] oddLines)
    {
        var settings = ready switch
        {
            "both" => AdSettings.Default,
            "only video" => With((AdSettings.VideoAdNetwork, "video1", Never)),
            _ => With((AdSettings.VideoAdNetwork, "video1", Never), (AdSettings.VideoAdNetwork, "video", Never)),
        };
        using var game = Start(settings);
        for (int call = 0; call < 4; call++)
        {
            // Leaves time for the placements to load before the next call, since a placement still
            // loading would count as not ready.
            game.Seconds(1.5);
            Manager.ShowAdAfterGamePlay();
            // In the "neither" case no ad opens, and there is nothing to skip.
            if (game.Screen().FullScreen is not null)
            {
                game.Seconds(AdScreen.SkipAfter);
                game.ClickSkip();
            }
            Assert.Null(game.Screen().FullScreen);
        }
        // Calls are counted whether or not a video was shown, so "neither" also ends at 4.
        Assert.Equal(4, AdsSDK.VideoAdsCalls);
        Assert.Equal(shown, game.App.AdNetworks.Video.Shows);
        Assert.Equal(oddLines, game.Lines(LogLevel.Information).Where(l => l.StartsWith("asdfasdfasdf", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailedAudienceBannerFallsBackToAdMobUntilTheNextHide()
    {
        using var game = Start(With((AdSettings.AudienceNetwork, "banner", Fails("No fill"))));
        game.Seconds(2);

        var banner = Assert.Single(game.Screen().Banners);
        Assert.Equal(AdMobNetwork.Name, banner.Network);
        var lines = game.Lines();
        int failed = lines.IndexOf("Banner failed to load with error: No fill");
        // The fallback is requested before the failure is logged: Audience Network's request comes
        // first, then AdMob's, then the error line.
        Assert.True(failed > lines.IndexOf("Loading Admob Banner") && lines.IndexOf("Loading Admob Banner") > lines.IndexOf("Loading FB Banner"));
        Assert.Contains("HandleAdLoaded event received", lines.Skip(failed));

        Manager.HideBanner();
        Assert.Empty(game.Screen().Banners);
        // Waits longer than the first load needed, so a banner brought back by a late callback
        // would be seen.
        game.Seconds(2);
        Assert.Empty(game.Screen().Banners);

        // The next show tries Audience Network first again, and falls back again.
        Manager.ShowBanner();
        game.Seconds(2);
        // One request came from the start of the game and one from this ShowBanner; the fallback
        // is not remembered.
        Assert.Equal(2, game.Lines().Count(l => l == "Loading FB Banner"));
        Assert.Equal(AdMobNetwork.Name, Assert.Single(game.Screen().Banners).Network);
    }

    [Fact]
    public void APressOnTheBannerIsTheBannersAndNotTheGames()
    {
        using var game = Start();
        game.Seconds(2);
        var banner = Assert.Single(game.Screen().Banners);
        var hits = 0;
        // Set up for this test: a button moved under the banner strip.
        var away = game.Get<Button>("Canvas/AwayButton");
        // Anchored to the bottom centre, 400 by 40, so the centre of the banner falls on the
        // button too and the click has two possible takers.
        away.At(0.5f, 0f, 0, 20, 400, 40);
        away.OnClick(() => hits++);

        game.ClickAt(game.Screen().BannerRect(banner).Center);

        Assert.Contains("Banner clicked.", game.Lines());
        Assert.Equal(0, hits);
        // The button's own action loads the other scene, so the scene name is checked along with
        // the counter.
        Assert.Equal(AdsFixture.Menu, game.SceneName);
    }

    [Fact]
    public void ABannerHiddenWhileItLoadsNeverShows()
    {
        using var game = Start();
        // One frame is enough for the banner to be requested but not for it to arrive, so the hide
        // falls in the middle of the load.
        game.Frames(1);
        Manager.HideBanner();
        game.Seconds(3);
        Assert.Empty(game.Screen().Banners);
        Assert.DoesNotContain("Banner loaded and is valid.", game.Lines());
    }

    [Fact]
    public void AnInterstitialClosesAndItsReplacementShowsNextTime()
    {
        using var game = Start();
        game.Seconds(2.5);
        Manager.ShowAdBeforeGamePlay();

        var ad = game.Screen().FullScreen;
        Assert.Equal((AudienceNetwork.Name, "Interstitial"), (ad?.Network, ad?.Title));
        Assert.False(Manager.isLoaded);
        // Showing an interstitial requests its replacement at once: one load from the start and
        // one from this show. That is why isLoaded is already false while the ad is still open.
        Assert.Equal(2, game.App.AdNetworks.Audience.Loads.Count(l => l.StartsWith("interstitial", StringComparison.Ordinal)));
        // Nothing below can be pressed, by button, key or click.
        Assert.False(game.TryPress(GetCoins));
        // N is the Away button's shortcut, so a key that got through would change the scene. A
        // click that reached the coins button could open the no-video panel, which is checked
        // below.
        game.Tap(Key.N);
        game.Click(GetCoins);
        Assert.Equal(AdsFixture.Menu, game.SceneName);
        Assert.False(game.IsActive(NoVideoPanel));

        var closed = ad!;
        game.ClickClose();
        game.Frames(2);
        Assert.Null(game.Screen().FullScreen);
        Assert.Contains("Interstitial ad did close.", game.Lines());
        Assert.True(Manager.didClose);
        Assert.NotSame(closed, Manager.interstitialAd);

        game.Seconds(1.5);
        // One line is for the first ad and one for the replacement, which had 1.5 seconds to load.
        Assert.Equal(2, game.Lines().Count(l => l == "FB Interstitial Ad loaded and is valid."));
        Manager.ShowAdBeforeGamePlay();
        Assert.Equal(AudienceNetwork.Name, game.Screen().FullScreen?.Network);
        game.ClickClose();

        // Back in the game, input reaches it again.
        game.Frames(2);
        game.Press(GetCoins);
        Assert.NotNull(game.Screen().FullScreen);
    }

    [Fact]
    public void AKeyHeldThroughAnAdIsNoFreshPressWhenTheAdGoes()
    {
        using var game = Start();
        game.Seconds(2.5);
        Manager.ShowAdBeforeGamePlay();
        // The key goes down while the ad has the input and stays down after it closes. If the game
        // took the held key for a new press, the scene would change.
        game.KeyDown(Key.N);
        game.Frames(5);
        game.ClickClose();
        game.Frames(5);
        Assert.Equal(AdsFixture.Menu, game.SceneName);

        game.KeyUp(Key.N);
        // A frame with the key up lets the input see the release, so the tap that follows counts
        // as a new press.
        game.Frames(1);
        game.Tap(Key.N);
        Assert.Equal(AdsFixture.Elsewhere, game.SceneName);
    }

    [Fact]
    public void ALoadedRewardedVideoDoesNotPassForALoadedInterstitial()
    {
        using var game = Start(With((AdSettings.AudienceNetwork, "interstitial", Never)));
        game.Seconds(3.5);
        // The flag is true although no Audience Network interstitial can arrive, because the
        // rewarded video sets it too. The show must therefore look at the interstitial itself, and
        // goes on to AdMob.
        Assert.True(Manager.isLoaded);

        Manager.ShowAdBeforeGamePlay();

        Assert.Equal(AdMobNetwork.Name, game.Screen().FullScreen?.Network);
        Assert.True(Manager.isLoaded);
        // Only the request from the start is there. Showing AdMob's ad neither clears the flag nor
        // asks Audience Network for a replacement.
        Assert.Single(game.App.AdNetworks.Audience.Loads, l => l.StartsWith("interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNothingLoadedABeforePlayAdDoesNothing()
    {
        using var game = Start(With((AdSettings.AudienceNetwork, "interstitial", Never), (AdSettings.AdMob, "interstitial", Fails("No fill"))));
        game.Seconds(2);
        // Counts interstitial requests on both networks, so a retry on either one would change the
        // number.
        int Loads() => game.App.AdNetworks.Audience.Loads.Concat(game.App.AdNetworks.AdMob.Loads).Count(l => l.StartsWith("interstitial", StringComparison.Ordinal));
        int before = Loads();
        Manager.ShowAdBeforeGamePlay();
        game.Frames(2);
        Assert.Null(game.Screen().FullScreen);
        Assert.Equal(before, Loads());
        Assert.Contains("HandleFailedToReceiveAd event received with message: No fill", game.Lines());
    }

    [Fact]
    public void WithAdsOffNothingShowsAndThePlayerIsToldNoVideoIsReady()
    {
        // Without test ads the fixture skips TurnOn, and the networks answer requests with a
        // failure.
        using var game = Start(testAds: false);
        game.Seconds(3);
        Manager.ShowBanner();
        Manager.ShowAdAfterGamePlay();
        Manager.ShowAdBeforeGamePlay();
        game.Seconds(1);
        game.Press(GetCoins);

        Assert.Empty(game.Screen().Banners);
        Assert.Null(game.Screen().FullScreen);
        Assert.True(game.IsActive(NoVideoPanel));
        Assert.Contains("Banner failed to load with error: test ads are off", game.Lines());
        // Ads being off is a normal state: the calls above may log failures, but nothing at error
        // level.
        Assert.Empty(game.Lines(LogLevel.Error));
    }
}
