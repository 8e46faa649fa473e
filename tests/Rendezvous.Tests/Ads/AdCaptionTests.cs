/*
 * Checks what the test ads print on screen for each of three networks that can serve a rewarded
 * video. Settings silence the networks that are asked earlier, the game runs until the ads have
 * loaded, and the banner and video texts are compared with the network's name and kind.
 */
using Rendezvous.Ads;
using Rendezvous.Platform;
using static Rendezvous.Tests.Ads.AdsFixture;

namespace Rendezvous.Tests.Ads;

public class AdCaptionTests
{
    [Theory]
    [InlineData(VideoAdNetwork.Name)]
    [InlineData(AdMobNetwork.Name)]
    [InlineData(AudienceNetwork.Name)]
    public void Test_ads_name_their_network_and_kind_and_never_a_placement_identifier(string network)
    {
        // The manager turns to VideoAdNetwork first, then AdMob, then Audience Network, so
        // reaching the last one needs both others set to Never.
        var settings = network switch
        {
            AdMobNetwork.Name => With((AdSettings.VideoAdNetwork, "rewardedVideo", Never)),
            AudienceNetwork.Name => With((AdSettings.VideoAdNetwork, "rewardedVideo", Never), (AdSettings.AdMob, "rewardedVideo", Never)),
            _ => AdSettings.Default,
        };
        using var game = Start(settings);
        game.Seconds(2);
        foreach (var banner in game.Screen().Banners)
        {
            Assert.Equal($"{banner.Network} test banner", banner.Caption);
            Assert.DoesNotContain(banner.Detail, banner.Caption);
        }
        game.Press(GetCoins);
        game.Frames(2);
        var ad = game.Screen().FullScreen!;
        Assert.Equal(network, ad.Network);
        Assert.Equal($"{network} · test rewarded video", ad.Caption);
        Assert.Equal("Watch it to the end to earn the coins", ad.Note);
        foreach (string shown in new[] { ad.Caption, ad.Note })
        {
            Assert.DoesNotContain(AdsSDK.TestPlacementID, shown);
            Assert.DoesNotContain(ad.Detail, shown);
        }
    }
}
