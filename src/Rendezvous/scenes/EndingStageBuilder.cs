using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>
/// Builds the stage of the closing scenes: the director, every scene group it switches and every
/// marker it places groups at, each named after the director's field. What a group shows is
/// written in content/stages.json: its props from the <see cref="PropKit"/> library, its figures,
/// its ground and sky, and a camera of its own that takes over the view while the group is on.
/// Only the groups of the level being played (and the shared ones) are dressed; the others stay
/// bare, since the scene is built afresh for every play of a level.
/// </summary>
public static class EndingStageBuilder
{
    public const string DirectorName = "SceneDirector";
    public const string ShotCameraName = "ShotCamera";

    /// <summary>
    /// The director and its stage. <paramref name="dressedLevel"/> names the level whose groups are
    /// dressed when it is not the stored level to play (a replay from the gallery leaves that alone).
    /// </summary>
    public static FadePanelScript Build(Scene scene, GameObject? parent, Func<int, Vector3> levelStage, Func<int, int> meetPointCount,
        GameObject coverPanel, Image fadePanelImage, GameObject gamePlayPanel, GameObject player, PlayerCustomScript? playerCustomScript,
        GameControllerScript? gameControllerScript = null, int? dressedLevel = null, IReadOnlyDictionary<string, StageShot>? shots = null)
    {
        var root = scene.Create(DirectorName, parent);
        var d = root.AddComponent(new FadePanelScript
        {
            playerCustomScript = playerCustomScript!,
            DuringAnimationFadePanel = coverPanel,
            FadePanelImage = fadePanelImage,
            GamePlayPanel = gamePlayPanel,
            Player = player,
        });
        var s = new StageDresser(scene, root, levelStage, meetPointCount, dressedLevel ?? PlayingLevel(), playerCustomScript, gameControllerScript);

        // ---- shared groups, brought to a level's marker when shown ----
        d.AllPurposeScene = s.Shared(nameof(d.AllPurposeScene));
        d.AllCarScene = s.Shared(nameof(d.AllCarScene));
        d.AllPartyDance = s.Shared(nameof(d.AllPartyDance));

        // ---- one group per meeting place ----
        d.CofeScene = s.PerMeet(nameof(d.CofeScene), [1, 4, 5, 6, 13]);
        d.CofeSceneFriends = s.PerMeet(nameof(d.CofeSceneFriends), [4, 13]);
        d.Lunch = s.PerMeet(nameof(d.Lunch), [5]);
        d.Meat = s.PerMeet(nameof(d.Meat), [5]);
        d.Cofe = s.PerMeet(nameof(d.Cofe), [1, 5, 6, 13]);

        // ---- level 1 ----
        d.BothGoingToClassLevel1 = s.Group(nameof(d.BothGoingToClassLevel1), 1);
        d.PurposeTransformLevel1 = s.Marker(nameof(d.PurposeTransformLevel1), 1, nameof(d.AllPurposeScene));
        d.GoToCofeLevel1Walk = s.Group(nameof(d.GoToCofeLevel1Walk), 1);
        // ---- level 2 ----
        d.GoWithFriendsLevel2 = s.Group(nameof(d.GoWithFriendsLevel2), 2);
        d.PurposeTransformLevel2 = s.Marker(nameof(d.PurposeTransformLevel2), 2, nameof(d.AllPurposeScene));
        d.CarTransformLevel2 = s.Marker(nameof(d.CarTransformLevel2), 2, nameof(d.AllCarScene));
        d.DanceTransformLevel2 = s.Marker(nameof(d.DanceTransformLevel2), 2, nameof(d.AllPartyDance));
        // ---- level 3 ----
        d.CarTransformLevel3 = s.Marker(nameof(d.CarTransformLevel3), 3, nameof(d.AllCarScene));
        d.SitLevel3 = s.Group(nameof(d.SitLevel3), 3);
        d.DanceTransformLevel3 = s.Marker(nameof(d.DanceTransformLevel3), 3, nameof(d.AllPartyDance));
        d.PlayGameLevel3 = s.Group(nameof(d.PlayGameLevel3), 3);
        // ---- level 4 ----
        d.WalkFrinedLevel4 = s.Group(nameof(d.WalkFrinedLevel4), 4);
        d.MuseumWatchLevel4 = s.Group(nameof(d.MuseumWatchLevel4), 4);
        d.MovieLevel4 = s.Group(nameof(d.MovieLevel4), 4);
        // ---- level 5 ----
        d.CarTransformLevel5 = s.Marker(nameof(d.CarTransformLevel5), 5, nameof(d.AllCarScene));
        // ---- level 6 ----
        d.CarTransformLevel6 = s.Marker(nameof(d.CarTransformLevel6), 6, nameof(d.AllCarScene));
        d.WalkLevel6 = s.Group(nameof(d.WalkLevel6), 6);
        d.ShoppingBagLevel6 = s.Group(nameof(d.ShoppingBagLevel6), 6);
        // ---- level 7 ----
        d.CarTransformLevel7 = s.Marker(nameof(d.CarTransformLevel7), 7, nameof(d.AllCarScene));
        d.DanceTransformLevel7 = s.Marker(nameof(d.DanceTransformLevel7), 7, nameof(d.AllPartyDance));
        d.NightSceneLevel7 = s.Group(nameof(d.NightSceneLevel7), 7);
        // ---- level 8 ----
        d.CarTransformLevel8 = s.Marker(nameof(d.CarTransformLevel8), 8, nameof(d.AllCarScene));
        d.DanceTransformLevel8 = s.Marker(nameof(d.DanceTransformLevel8), 8, nameof(d.AllPartyDance));
        d.BirthdayPartyLevel8 = s.Group(nameof(d.BirthdayPartyLevel8), 8);
        // ---- level 9 ----
        d.SunLight = s.Sun(nameof(d.SunLight), 9);
        d.CarTransformLevel9 = s.Marker(nameof(d.CarTransformLevel9), 9, nameof(d.AllCarScene));
        d.DanceinCarLevel9 = s.Group(nameof(d.DanceinCarLevel9), 9);
        d.PurposeTransformLevel9 = s.Marker(nameof(d.PurposeTransformLevel9), 9, nameof(d.AllPurposeScene));
        d.WalkLevel9 = s.Group(nameof(d.WalkLevel9), 9);
        d.SitLevel9 = s.Group(nameof(d.SitLevel9), 9);
        // ---- level 10 ----
        d.GiveThingLevel10 = s.Group(nameof(d.GiveThingLevel10), 10);
        d.PurposeTransformLevel10 = s.Marker(nameof(d.PurposeTransformLevel10), 10, nameof(d.AllPurposeScene));
        d.LostItemLevel10 = s.Group(nameof(d.LostItemLevel10), 10);
        d.LostItemDanceLevel10 = s.Group(nameof(d.LostItemDanceLevel10), 10);
        // ---- level 11 ----
        d.CarTransformLevel11 = s.Marker(nameof(d.CarTransformLevel11), 11, nameof(d.AllCarScene));
        d.WalkSceneLevel11 = s.Group(nameof(d.WalkSceneLevel11), 11);
        d.StudySceneLevel11 = s.Group(nameof(d.StudySceneLevel11), 11);
        d.WeatherLevel11 = s.Group(nameof(d.WeatherLevel11), 11);
        // ---- level 12 ----
        d.StudySceneLeve12 = s.Group(nameof(d.StudySceneLeve12), 12);
        d.NotStudyLevel12 = s.Group(nameof(d.NotStudyLevel12), 12);
        d.OtherFriendLevel12 = s.Group(nameof(d.OtherFriendLevel12), 12);
        // ---- level 13 ----
        d.CarTransformLevel13 = s.Marker(nameof(d.CarTransformLevel13), 13, nameof(d.AllCarScene));
        d.DanceTransformLevel13 = s.Marker(nameof(d.DanceTransformLevel13), 13, nameof(d.AllPartyDance));
        d.InvitationLevel13 = s.Group(nameof(d.InvitationLevel13), 13);
        // ---- level 14 ----
        d.CarTransformLevel14 = s.Marker(nameof(d.CarTransformLevel14), 14, nameof(d.AllCarScene));
        d.SitonBeachLevel14 = s.Group(nameof(d.SitonBeachLevel14), 14);
        d.SitDiscussionLevel14 = s.Group(nameof(d.SitDiscussionLevel14), 14);
        // ---- level 15 ----
        d.CollegeEnterWalkLevel15 = s.Group(nameof(d.CollegeEnterWalkLevel15), 15);
        d.SitDiscussionLevel15 = s.Group(nameof(d.SitDiscussionLevel15), 15);
        d.CutCakeLevel15 = s.Group(nameof(d.CutCakeLevel15), 15);
        d.DanceTransformLevel15 = s.Marker(nameof(d.DanceTransformLevel15), 15, nameof(d.AllPartyDance));
        d.InsideCollegeDanceLevel15 = s.Group(nameof(d.InsideCollegeDanceLevel15), 15);
        // ---- level 16 ----
        d.CarTransformLevel16 = s.Marker(nameof(d.CarTransformLevel16), 16, nameof(d.AllCarScene));
        d.DanceTransformLevel16 = s.Marker(nameof(d.DanceTransformLevel16), 16, nameof(d.AllPartyDance));
        d.SurprisePartyLevel16 = s.Group(nameof(d.SurprisePartyLevel16), 16);
        d.SitDiscussionLevel16 = s.Group(nameof(d.SitDiscussionLevel16), 16);
        d.SitMangoEatLevel16 = s.Group(nameof(d.SitMangoEatLevel16), 16);
        // ---- level 17 ----
        d.CarTransformLevel17 = s.Marker(nameof(d.CarTransformLevel17), 17, nameof(d.AllCarScene));
        d.StandTalkLevel17 = s.Group(nameof(d.StandTalkLevel17), 17);
        d.SitTalkLevel17 = s.Group(nameof(d.SitTalkLevel17), 17);
        // ---- level 18 ----
        d.StandTalkLeve18 = s.Group(nameof(d.StandTalkLeve18), 18);
        d.DanceLevel18 = s.Group(nameof(d.DanceLevel18), 18);
        d.SitDiscussionLevel18 = s.Group(nameof(d.SitDiscussionLevel18), 18);
        // ---- level 19 ----
        d.CarTransformLevel19 = s.Marker(nameof(d.CarTransformLevel19), 19, nameof(d.AllCarScene));
        d.DanceTransformLevel19 = s.Marker(nameof(d.DanceTransformLevel19), 19, nameof(d.AllPartyDance));
        d.SitTalkLevel19 = s.Group(nameof(d.SitTalkLevel19), 19);
        // ---- level 20 ----
        d.WeddingPartyDanceLevel20 = s.Group(nameof(d.WeddingPartyDanceLevel20), 20);
        d.SitShareAlbumLevel20 = s.Group(nameof(d.SitShareAlbumLevel20), 20);
        d.SitDiscussionLevel20 = s.Group(nameof(d.SitDiscussionLevel20), 20);

        s.Dress(scene.App.Log, shots);
        return d;
    }

    // The scene is built afresh for every play of a level, so the level stored now is the one played.
    private static int PlayingLevel() => Preferences.Instance.Level;
}
