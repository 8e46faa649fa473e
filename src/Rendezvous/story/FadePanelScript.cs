using System.Collections;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Story;

/// <summary>
/// The scene director: once the chat's question is answered it hides the play UI and the player,
/// then plays the current level's closing scene for the ending choice and reports the outcome.
/// Every level's three endings are rows of <see cref="LevelEndings"/>; this component plays them.
/// </summary>
public sealed class FadePanelScript : Component
{
    public PlayerCustomScript playerCustomScript = null!;
    public GameObject AllPurposeScene = null!;
    public GameObject AllCarScene = null!;
    public GameObject AllPartyDance = null!;
    public GameObject[] CofeScene = Array.Empty<GameObject>();
    public GameObject[] CofeSceneFriends = Array.Empty<GameObject>();
    public GameObject[] Lunch = Array.Empty<GameObject>();
    public GameObject[] Meat = Array.Empty<GameObject>();
    public GameObject[] Cofe = Array.Empty<GameObject>();
    public GameObject BothGoingToClassLevel1 = null!;
    public GameObject PurposeTransformLevel1 = null!;
    public GameObject GoToCofeLevel1Walk = null!;
    public GameObject GoWithFriendsLevel2 = null!;
    public GameObject PurposeTransformLevel2 = null!;
    public GameObject CarTransformLevel2 = null!;
    public GameObject DanceTransformLevel2 = null!;
    public GameObject CarTransformLevel3 = null!;
    public GameObject SitLevel3 = null!;
    public GameObject DanceTransformLevel3 = null!;
    public GameObject PlayGameLevel3 = null!;
    public GameObject WalkFrinedLevel4 = null!;
    public GameObject MuseumWatchLevel4 = null!;
    public GameObject MovieLevel4 = null!;
    public GameObject CarTransformLevel5 = null!;
    public GameObject CarTransformLevel6 = null!;
    public GameObject WalkLevel6 = null!;
    public GameObject ShoppingBagLevel6 = null!;
    public GameObject CarTransformLevel7 = null!;
    public GameObject DanceTransformLevel7 = null!;
    public GameObject NightSceneLevel7 = null!;
    public GameObject CarTransformLevel8 = null!;
    public GameObject DanceTransformLevel8 = null!;
    public GameObject BirthdayPartyLevel8 = null!;
    public GameObject SunLight = null!;
    public GameObject CarTransformLevel9 = null!;
    public GameObject DanceinCarLevel9 = null!;
    public GameObject PurposeTransformLevel9 = null!;
    public GameObject WalkLevel9 = null!;
    public GameObject SitLevel9 = null!;
    public GameObject GiveThingLevel10 = null!;
    public GameObject PurposeTransformLevel10 = null!;
    public GameObject LostItemLevel10 = null!;
    public GameObject LostItemDanceLevel10 = null!;
    public GameObject CarTransformLevel11 = null!;
    public GameObject WalkSceneLevel11 = null!;
    public GameObject StudySceneLevel11 = null!;
    public GameObject WeatherLevel11 = null!;
    public GameObject StudySceneLeve12 = null!;
    public GameObject NotStudyLevel12 = null!;
    public GameObject OtherFriendLevel12 = null!;
    public GameObject CarTransformLevel13 = null!;
    public GameObject DanceTransformLevel13 = null!;
    public GameObject InvitationLevel13 = null!;
    public GameObject CarTransformLevel14 = null!;
    public GameObject SitonBeachLevel14 = null!;
    public GameObject SitDiscussionLevel14 = null!;
    public GameObject CollegeEnterWalkLevel15 = null!;
    public GameObject SitDiscussionLevel15 = null!;
    public GameObject CutCakeLevel15 = null!;
    public GameObject DanceTransformLevel15 = null!;
    public GameObject InsideCollegeDanceLevel15 = null!;
    public GameObject CarTransformLevel16 = null!;
    public GameObject DanceTransformLevel16 = null!;
    public GameObject SurprisePartyLevel16 = null!;
    public GameObject SitDiscussionLevel16 = null!;
    public GameObject SitMangoEatLevel16 = null!;
    public GameObject CarTransformLevel17 = null!;
    public GameObject StandTalkLevel17 = null!;
    public GameObject SitTalkLevel17 = null!;
    public GameObject StandTalkLeve18 = null!;
    public GameObject DanceLevel18 = null!;
    public GameObject SitDiscussionLevel18 = null!;
    public GameObject CarTransformLevel19 = null!;
    public GameObject DanceTransformLevel19 = null!;
    public GameObject SitTalkLevel19 = null!;
    public GameObject WeddingPartyDanceLevel20 = null!;
    public GameObject SitShareAlbumLevel20 = null!;
    public GameObject SitDiscussionLevel20 = null!;
    public GameObject DuringAnimationFadePanel = null!;
    public Image FadePanelImage = null!;
    public GameObject GamePlayPanel = null!;
    public GameObject Player = null!;

    /// <summary>The ending the player's answer chose: 1 good, 2 and 3 bad, 0 not answered yet. Kept across scene loads.</summary>
    public static int LevelCompleteValueCheck;

    private const float CoverLead = 0.5f;
    private const float CoverTail = 0.5f;
    private const float AfterCut = 3f;

    internal static void ResetStatics() => LevelCompleteValueCheck = 0;

    public void FadePanelEndFunction()
    {
        GamePlayPanel.SetActive(false);
        Player.SetActive(false);
        // Only the image stops drawing: its object carries the fade that other parts may still switch.
        FadePanelImage.Enabled = false;

        int level = Preferences.Instance.Level;
        IEnumerator? sequence = level switch
        {
            1 => Level1FadeTimeDelay(),
            2 => Level2FadeTimeDelay(),
            3 => Level3FadeTimeDelay(),
            4 => Level4FadeTimeDelay(),
            5 => Level5FadeTimeDelay(),
            6 => Level6FadeTimeDelay(),
            7 => Level7FadeTimeDelay(),
            8 => Level8FadeTimeDelay(),
            9 => Level9FadeTimeDelay(),
            10 => Level10FadeTimeDelay(),
            11 => Level11FadeTimeDelay(),
            12 => Level12FadeTimeDelay(),
            13 => Level13FadeTimeDelay(),
            14 => Level14FadeTimeDelay(),
            15 => Level15FadeTimeDelay(),
            16 => Level16FadeTimeDelay(),
            17 => Level17FadeTimeDelay(),
            18 => Level18FadeTimeDelay(),
            19 => Level19FadeTimeDelay(),
            20 => Level20FadeTimeDelay(),
            _ => null,
        };
        if (sequence is null)
        {
            Log.Warning($"stored level {level} has no closing scene");
            return;
        }
        StartCoroutine(sequence);
    }

    /// <summary>
    /// Plays one ending again for the gallery: the same steps on the same stage, but it reads no
    /// stored level and no ending choice, reports no outcome and remembers nothing; <paramref name="finished"/>
    /// runs where the outcome would have been called.
    /// </summary>
    public void ReplayEnding(int level, int choice, Action finished) => StartCoroutine(PlayEnding(level, choice, finished));

    public IEnumerator Level1FadeTimeDelay() => PlayEnding(1);
    public IEnumerator Level2FadeTimeDelay() => PlayEnding(2);
    public IEnumerator Level3FadeTimeDelay() => PlayEnding(3);
    public IEnumerator Level4FadeTimeDelay() => PlayEnding(4);
    public IEnumerator Level5FadeTimeDelay() => PlayEnding(5);
    public IEnumerator Level6FadeTimeDelay() => PlayEnding(6);
    public IEnumerator Level7FadeTimeDelay() => PlayEnding(7);
    public IEnumerator Level8FadeTimeDelay() => PlayEnding(8);
    public IEnumerator Level9FadeTimeDelay() => PlayEnding(9);
    public IEnumerator Level10FadeTimeDelay() => PlayEnding(10);
    public IEnumerator Level11FadeTimeDelay() => PlayEnding(11);
    public IEnumerator Level12FadeTimeDelay() => PlayEnding(12);
    public IEnumerator Level13FadeTimeDelay() => PlayEnding(13);
    public IEnumerator Level14FadeTimeDelay() => PlayEnding(14);
    public IEnumerator Level15FadeTimeDelay() => PlayEnding(15);
    public IEnumerator Level16FadeTimeDelay() => PlayEnding(16);
    public IEnumerator Level17FadeTimeDelay() => PlayEnding(17);
    public IEnumerator Level18FadeTimeDelay() => PlayEnding(18);
    public IEnumerator Level19FadeTimeDelay() => PlayEnding(19);
    public IEnumerator Level20FadeTimeDelay() => PlayEnding(20);

    public void LevelCompleteFunction()
    {
        if (GameManager.instance is { } manager) manager.LevelComplete();
        else Log.Warning("no game manager to report the win to");
    }

    public void GameOverFunction()
    {
        if (GameManager.instance is { } manager) manager.GameOver();
        else Log.Warning("no game manager to report the loss to");
    }

    public void LevelCompleteValueFunction() => LevelCompleteValueCheck = 1;
    public void LevelFailed1ValueFunction() => LevelCompleteValueCheck = 2;
    public void LevelFailed2ValueFunction() => LevelCompleteValueCheck = 3;

    /// <summary>
    /// Opening, hold, cuts under the cover, then the cover and the outcome. Being an iterator, it
    /// reads the choice only when the sequence takes its first step, so an answer given later
    /// waits for the next closing scene.
    /// </summary>
    private IEnumerator PlayEnding(int level) => PlayEnding(level, replayChoice: null, replayFinished: null);

    private IEnumerator PlayEnding(int level, int? replayChoice, Action? replayFinished)
    {
        var ending = LevelEndings.For(level, replayChoice ?? LevelCompleteValueCheck);
        if (ending is null) yield break;
        Log.Info($"level {level} closing scene, {ending}");

        ending.Opening.Run(this);
        yield return new WaitForSeconds(ending.Opening.Hold);

        foreach (var cut in ending.Cuts)
        {
            DuringAnimationFadePanel.SetActive(true);
            yield return new WaitForSeconds(CoverLead);
            cut.Run(this);
            yield return new WaitForSeconds(CoverTail);
            DuringAnimationFadePanel.SetActive(false);
            yield return new WaitForSeconds(AfterCut);
        }

        DuringAnimationFadePanel.SetActive(true);
        yield return new WaitForSeconds(CoverLead);
        if (replayFinished is not null)
        {
            replayFinished();
            yield break;
        }
        // Seen to its end: the gallery keeps it, whether the clock ran out meanwhile or not.
        Memories.Remember(App.Store, App.Log, level, ending.Choice);
        if (ending.Finish.Wins) LevelCompleteFunction();
        else GameOverFunction();
        if (ending.Finish.CoverOff) DuringAnimationFadePanel.SetActive(false);
    }

    /// <summary>
    /// The group of the meeting place the task chain picked. A scene with fewer places than the
    /// chain can pick would otherwise stop the whole closing scene; a missing one is skipped instead.
    /// </summary>
    internal GameObject? AtMeetingPoint(GameObject[]? groups, string name)
    {
        // A replay from the gallery has no task chain; it stands at the first meeting place.
        int m = playerCustomScript?.value10 ?? 0;
        if (groups is not null && m >= 0 && m < groups.Length) return groups[m];
        Log.Warning($"{name} has no group for meeting point {m} (it has {groups?.Length ?? 0}); that part of the closing scene is skipped");
        return null;
    }
}
