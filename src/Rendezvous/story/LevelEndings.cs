/*
 * Holds the closing scenes as a static table of steps and looks them up by level and ending
 * choice. Each step wraps a delegate that takes a FadePanelScript, so the table itself refers to
 * no scene object and the same row can be run again on another director.
 * FadePanelScript.PlayEnding fetches a row through For, runs its opening, then each cut in order,
 * and last reads its Finish. The rows are also read as plain data: Groups and ClosingShot look
 * only at each step's Group and Shows and run nothing. A step's delegate and those two values must
 * therefore describe the same change, or the computed closing shot no longer matches the stage.
 */
using System.Runtime.CompilerServices;
using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>
/// The sixty closing scenes, three per level, one row per part: the opening with its hold, the
/// cuts, and the finish. <see cref="FadePanelScript"/> plays a row; nothing here knows about time
/// beyond the holds, since every cut and finish takes the same steps.
/// </summary>
internal static class LevelEndings
{
    // Declared before the table: static fields are set in the order they are written.
    private static readonly Finish Win = new(Wins: true, CoverOff: false);
    /// <summary>
    /// The cover stays on here: PlayEnding switches it on just before it calls GameOverFunction,
    /// and with CoverOff false nothing in the sequence takes it off afterwards. Win behaves the
    /// same way with LevelCompleteFunction.
    /// </summary>
    private static readonly Finish Loss = new(Wins: false, CoverOff: false);
    /// <summary>
    /// PlayEnding takes the cover off as soon as GameOverFunction returns, with no wait between. A
    /// gallery replay ends before it reads the finish, so neither field has an effect there.
    /// </summary>
    private static readonly Finish LossThenCoverOff = new(Wins: false, CoverOff: true);

    /// <summary>
    /// Position is the key: level n is row n - 1 and choice c is entry c - 1 within it. The number
    /// written in each Ending must equal its place in the row, since For picks by place while
    /// PlayEnding hands Ending.Choice to Memories.Remember. A new level goes at the end, and also
    /// needs its own case in FadePanelScript.FadePanelEndFunction, which otherwise logs a warning
    /// and plays nothing. The order of steps inside a cut also matters to ClosingShot, which
    /// prefers later groups.
    /// </summary>
    private static readonly Ending[][] Levels =
    [
        // Level 1
        [
            Ending(1, Opening(3, Activate(f => f.GoToCofeLevel1Walk)),
                      Cut(Deactivate(f => f.GoToCofeLevel1Walk), Activate(PerMeet(f => f.CofeScene)), Activate(PerMeet(f => f.Cofe))),
                      Win),
            Ending(2, Opening(10, Place(f => f.AllPurposeScene, f => f.PurposeTransformLevel1)),
                      LossThenCoverOff),
            Ending(3, Opening(3, Activate(f => f.BothGoingToClassLevel1)),
                      LossThenCoverOff),
        ],
        // Level 2
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel2)),
                      Cut(Place(f => f.AllPartyDance, f => f.DanceTransformLevel2), Deactivate(f => f.AllCarScene)),
                      Win),
            Ending(2, Opening(10, Place(f => f.AllPurposeScene, f => f.PurposeTransformLevel2)),
                      LossThenCoverOff),
            Ending(3, Opening(3, Activate(f => f.GoWithFriendsLevel2)),
                      LossThenCoverOff),
        ],
        // Level 3
        [
            Ending(1, Opening(3, Place(f => f.AllPartyDance, f => f.DanceTransformLevel3)),
                      Cut(Deactivate(f => f.AllPartyDance), Activate(f => f.SitLevel3)),
                      Win),
            Ending(2, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel3)),
                      LossThenCoverOff),
            Ending(3, Opening(3, Activate(f => f.PlayGameLevel3)),
                      Loss),
        ],
        // Level 4
        [
            Ending(1, Opening(3, Activate(f => f.WalkFrinedLevel4)),
                      Cut(Activate(f => f.MovieLevel4), Deactivate(f => f.WalkFrinedLevel4)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.WalkFrinedLevel4)),
                      Cut(Activate(f => f.MuseumWatchLevel4), Deactivate(f => f.WalkFrinedLevel4)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.WalkFrinedLevel4)),
                      Cut(Activate(PerMeet(f => f.CofeScene)), Activate(PerMeet(f => f.CofeSceneFriends)), Deactivate(f => f.WalkFrinedLevel4)),
                      Loss),
        ],
        // Level 5
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel5)),
                      Cut(Activate(PerMeet(f => f.Meat)), Activate(PerMeet(f => f.CofeScene)), Deactivate(f => f.AllCarScene)),
                      Win),
            Ending(2, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel5)),
                      Cut(Activate(PerMeet(f => f.Lunch)), Activate(PerMeet(f => f.CofeScene)), Deactivate(f => f.AllCarScene)),
                      Loss),
            Ending(3, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel5)),
                      Cut(Activate(PerMeet(f => f.Cofe)), Activate(PerMeet(f => f.CofeScene)), Deactivate(f => f.AllCarScene)),
                      Loss),
        ],
        // Level 6
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel6)),
                      Cut(Activate(f => f.ShoppingBagLevel6), Activate(f => f.WalkLevel6), Deactivate(f => f.AllCarScene)),
                      Win),
            Ending(2, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel6)),
                      Cut(Deactivate(f => f.ShoppingBagLevel6), Activate(f => f.WalkLevel6), Deactivate(f => f.AllCarScene)),
                      Loss),
            Ending(3, Opening(3, Activate(PerMeet(f => f.CofeScene)), Activate(PerMeet(f => f.Cofe))),
                      Loss),
        ],
        // Level 7
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel7)),
                      Cut(Place(f => f.AllPartyDance, f => f.DanceTransformLevel7), Deactivate(f => f.AllCarScene)),
                      Win),
            Ending(2, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel7)),
                      Cut(Place(f => f.AllPartyDance, f => f.DanceTransformLevel7), Deactivate(f => f.AllCarScene), Activate(f => f.NightSceneLevel7)),
                      Loss),
            Ending(3, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel7)),
                      Loss),
        ],
        // Level 8
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel8)),
                      Cut(Place(f => f.AllPartyDance, f => f.DanceTransformLevel8), Deactivate(f => f.AllCarScene)),
                      Cut(Activate(f => f.BirthdayPartyLevel8), Deactivate(f => f.AllPartyDance)),
                      Win),
            Ending(2, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel8)),
                      Loss),
            Ending(3, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel8)),
                      Cut(Place(f => f.AllPartyDance, f => f.DanceTransformLevel8), Deactivate(f => f.AllCarScene)),
                      Loss),
        ],
        // Level 9
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel9)),
                      Cut(Activate(f => f.DanceinCarLevel9), Deactivate(f => f.AllCarScene)),
                      Win),
            Ending(2, Opening(10, Place(f => f.AllPurposeScene, f => f.PurposeTransformLevel9)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.WalkLevel9)),
                      Cut(Activate(f => f.SitLevel9), Deactivate(f => f.SunLight), Deactivate(f => f.WalkLevel9)),
                      Loss),
        ],
        // Level 10
        [
            Ending(1, Opening(3, Activate(f => f.GiveThingLevel10)),
                      Win),
            Ending(2, Opening(10, Place(f => f.AllPurposeScene, f => f.PurposeTransformLevel10)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.LostItemLevel10)),
                      Cut(Activate(f => f.LostItemDanceLevel10), Deactivate(f => f.LostItemLevel10)),
                      Loss),
        ],
        // Level 11
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel11)),
                      Cut(Deactivate(f => f.AllCarScene), Activate(f => f.WalkSceneLevel11)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.StudySceneLevel11)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.WeatherLevel11)),
                      Loss),
        ],
        // Level 12
        [
            Ending(1, Opening(3, Activate(f => f.StudySceneLeve12), Activate(f => f.OtherFriendLevel12)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.StudySceneLeve12)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.NotStudyLevel12)),
                      Loss),
        ],
        // Level 13
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel13)),
                      Cut(Activate(PerMeet(f => f.Cofe)), Activate(PerMeet(f => f.CofeSceneFriends)), Activate(PerMeet(f => f.CofeScene)), Deactivate(f => f.AllCarScene)),
                      Cut(Place(f => f.AllPartyDance, f => f.DanceTransformLevel13), Deactivate(PerMeet(f => f.Cofe)), Deactivate(PerMeet(f => f.CofeScene)), Deactivate(PerMeet(f => f.CofeSceneFriends))),
                      Win),
            Ending(2, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel13)),
                      Cut(Activate(PerMeet(f => f.Cofe)), Activate(PerMeet(f => f.CofeScene)), Activate(PerMeet(f => f.CofeSceneFriends)), Deactivate(f => f.AllCarScene)),
                      Loss),
            Ending(3, Opening(2, Activate(f => f.InvitationLevel13)),
                      Loss),
        ],
        // Level 14
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel14)),
                      Cut(Deactivate(f => f.AllCarScene), Activate(f => f.SitonBeachLevel14)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.SitDiscussionLevel14)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.SitDiscussionLevel14)),
                      Loss),
        ],
        // Level 15
        [
            Ending(1, Opening(3, Place(f => f.AllPartyDance, f => f.DanceTransformLevel15)),
                      Cut(Deactivate(f => f.AllPartyDance), Activate(f => f.CutCakeLevel15)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.CollegeEnterWalkLevel15)),
                      Cut(Activate(f => f.InsideCollegeDanceLevel15), Deactivate(f => f.CollegeEnterWalkLevel15)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.SitDiscussionLevel15)),
                      Loss),
        ],
        // Level 16
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel16)),
                      Cut(Place(f => f.AllPartyDance, f => f.DanceTransformLevel16), Deactivate(f => f.AllCarScene)),
                      Cut(Activate(f => f.SitMangoEatLevel16), Deactivate(f => f.AllPartyDance)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.SitDiscussionLevel16)),
                      Loss),
            Ending(3, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel16)),
                      Cut(Activate(f => f.SurprisePartyLevel16), Deactivate(f => f.AllCarScene)),
                      Loss),
        ],
        // Level 17
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel17)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.StandTalkLevel17)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.SitTalkLevel17)),
                      Loss),
        ],
        // Level 18
        [
            Ending(1, Opening(3, Activate(f => f.StandTalkLeve18)),
                      Cut(Activate(f => f.DanceLevel18), Deactivate(f => f.StandTalkLeve18)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.SitDiscussionLevel18)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.SitDiscussionLevel18)),
                      Loss),
        ],
        // Level 19
        [
            Ending(1, Opening(3, Place(f => f.AllCarScene, f => f.CarTransformLevel19)),
                      Cut(Place(f => f.AllPartyDance, f => f.DanceTransformLevel19), Deactivate(f => f.AllCarScene)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.SitTalkLevel19)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.SitTalkLevel19)),
                      Loss),
        ],
        // Level 20
        [
            Ending(1, Opening(3, Activate(f => f.WeddingPartyDanceLevel20)),
                      Cut(Activate(f => f.SitShareAlbumLevel20), Deactivate(f => f.WeddingPartyDanceLevel20)),
                      Win),
            Ending(2, Opening(3, Activate(f => f.SitDiscussionLevel20)),
                      Loss),
            Ending(3, Opening(3, Activate(f => f.SitDiscussionLevel20)),
                      Loss),
        ],
    ];

    /// <summary>Every group some ending switches: the shots of stages.json.</summary>
    public static IEnumerable<string> Groups =>
        Levels.SelectMany(l => l).SelectMany(e => e.Opening.Actions.Concat(e.Cuts.SelectMany(c => c.Actions))).Where(a => a.Shows).Select(a => a.Group).Distinct();

    /// <summary>
    /// The shot on screen when an ending finishes: of the groups still on, the one whose camera the
    /// camera stack shows, which is the highest priority (a shot that adds to another) and, among
    /// equals, the one put on last. Null when the ending is out of range or leaves nothing on.
    /// </summary>
    public static string? ClosingShot(int level, int choice, Func<string, bool> addsToAnother)
    {
        // Works from the table alone, so it needs no director and no stage; the steps are replayed
        // on a list of names instead.
        var ending = For(level, choice);
        if (ending is null) return null;
        var on = new List<string>();
        // Opening first, then the cuts in playing order, so the list ends as the stage would.
        // Level 8, choice 1: AllCarScene goes on; the first cut adds AllPartyDance and removes
        // AllCarScene; the second adds BirthdayPartyLevel8 and removes AllPartyDance, which leaves
        // BirthdayPartyLevel8 alone.
        foreach (var action in ending.Opening.Actions.Concat(ending.Cuts.SelectMany(c => c.Actions)))
        {
            // Removing before adding keeps a name in the list at most once and moves a group that
            // is shown again to the end, where it counts as put on last. Removing a name that is
            // absent does nothing, as when level 6, choice 2 takes off ShoppingBagLevel6 without
            // having put it on.
            on.Remove(action.Group);
            if (action.Shows) on.Add(action.Group);
        }
        // One pass in the order the groups were put on. A later group replaces the best so far
        // unless the best adds to another shot and the later one does not. With A, B and C on and
        // only B adding, A is taken first, B replaces it, and C is refused, so B is returned; if
        // none of them adds, C is.
        string? best = null;
        foreach (var group in on)
            if (best is null || addsToAnother(group) || !addsToAnother(best)) best = group;
        return best;
    }

    /// <summary>The closing scene of a level for an ending choice; null when either is out of range, which plays nothing.</summary>
    public static Ending? For(int level, int choice)
    {
        // Levels count from 1, so the check comes before the subtraction: level 0 would otherwise
        // index -1.
        if (level < 1 || level > Levels.Length) return null;
        var endings = Levels[level - 1];
        // Choice 0, the value of LevelCompleteValueCheck before an answer, ends here as null.
        // PlayEnding then stops at once, with no scene played and no outcome reported.
        if (choice < 1 || choice > endings.Length) return null;
        return endings[choice - 1];
    }

    // ---- the words the rows are written in ----

    private static Ending Ending(int choice, Opening opening, Finish finish) => new(choice, opening, [], finish);
    /// <summary>
    /// These helpers share their names with the records they build: a call without new reaches the
    /// method, while the return type means the record. Cuts are separate parameters rather than a
    /// params array because the finish comes last in a row, so a third cut would need another
    /// overload.
    /// </summary>
    private static Ending Ending(int choice, Opening opening, Cut cut, Finish finish) => new(choice, opening, [cut], finish);
    private static Ending Ending(int choice, Opening opening, Cut first, Cut second, Finish finish) => new(choice, opening, [first, second], finish);

    /// <summary>
    /// The actions are kept in the order written, which is the order Run carries them out.
    /// </summary>
    private static Opening Opening(float holdSeconds, params StageAction[] actions) => new(holdSeconds, actions);
    private static Cut Cut(params StageAction[] actions) => new(actions);

    /// <summary>
    /// The compiler fills expression with the source text of the group argument, so rows must pass
    /// the lambda in place, as in f =&gt; f.SitLevel3. A lambda held in a variable would give the
    /// variable's name instead, and the step's Group would be wrong.
    /// </summary>
    private static StageAction Activate(Func<FadePanelScript, GameObject> group,
        [CallerArgumentExpression(nameof(group))] string expression = "")
    {
        string name = FieldName(expression);
        // The field is read when the step runs, not when the table is built, so it yields whatever
        // the director holds at that moment. There is no null check, so the field must be assigned
        // by then.
        return new StageAction($"activate {name}", d => group(d).SetActive(true), name, Shows: true);
    }

    private static StageAction Deactivate(Func<FadePanelScript, GameObject> group,
        [CallerArgumentExpression(nameof(group))] string expression = "")
    {
        string name = FieldName(expression);
        // The name must come out the same as in the step that showed the group, because
        // ClosingShot pairs the two by that string.
        return new StageAction($"deactivate {name}", d => group(d).SetActive(false), name, Shows: false);
    }

    /// <summary>
    /// The index is not known while the table is built, so the description shows a literal [m] and
    /// AtMeetingPoint picks the element when the step runs. If the index is outside the array, say
    /// 5 with three groups, it logs a warning and returns null, and the ?. skips the step. Group is
    /// the name of the whole array, so ClosingShot counts it as on whatever the index.
    /// </summary>
    private static StageAction Activate(PerMeetingPoint groups) =>
        new($"activate {groups.Name}[m]", d => d.AtMeetingPoint(groups.Of(d), groups.Name)?.SetActive(true), groups.Name, Shows: true);

    /// <summary>
    /// Looks the index up afresh, so it takes off the element that was put on only as long as the
    /// task chain's value has not changed in between.
    /// </summary>
    private static StageAction Deactivate(PerMeetingPoint groups) =>
        new($"deactivate {groups.Name}[m]", d => d.AtMeetingPoint(groups.Of(d), groups.Name)?.SetActive(false), groups.Name, Shows: false);

    /// <summary>Shows a shared group where this level's marker stands, facing its way.</summary>
    private static StageAction Place(Func<FadePanelScript, GameObject> group, Func<FadePanelScript, GameObject> marker,
        [CallerArgumentExpression(nameof(group))] string groupExpression = "",
        [CallerArgumentExpression(nameof(marker))] string markerExpression = "")
    {
        // Only the shared group becomes the step's Group; the marker just lends its position and
        // rotation and is not switched. A later Deactivate therefore names the shared group, such
        // as AllCarScene, and not the marker.
        return new StageAction($"place {FieldName(groupExpression)} at {FieldName(markerExpression)}", d =>
        {
            // Both fields are read once per run. The group keeps the place it is given here after
            // it is taken off, so each level that uses it has to place it again instead of merely
            // activating it.
            var shown = group(d);
            var at = marker(d);
            shown.SetActive(true);
            shown.Position = at.Position;
            shown.Rotation = at.Rotation;
        }, FieldName(groupExpression), Shows: true);
    }

    /// <summary>
    /// Returns no step, only a name and a way to reach the array. Its type is what selects the
    /// Activate and Deactivate overloads that pick one element by meeting point.
    /// </summary>
    private static PerMeetingPoint PerMeet(Func<FadePanelScript, GameObject[]> groups,
        [CallerArgumentExpression(nameof(groups))] string expression = "") => new(FieldName(expression), groups);

    // "f => f.CofeScene" names the field CofeScene; the name only serves logs and descriptions.
    private static string FieldName(string expression)
    {
        // For "f => f.SitLevel3" the last dot is at index 6, so the text from index 7,
        // "SitLevel3", is returned. Text without a dot comes back whole. The result also becomes
        // the step's Group, which Groups lists and ClosingShot compares, so renaming a field on
        // FadePanelScript changes those names too.
        int dot = expression.LastIndexOf('.');
        return dot < 0 ? expression : expression[(dot + 1)..].Trim();
    }
}

/// <summary>One ending: its opening, zero to two cuts, and how it finishes.</summary>
internal sealed record Ending(int Choice, Opening Opening, IReadOnlyList<Cut> Cuts, Finish Finish)
{
    /// <summary>
    /// PlayEnding writes this to the log. The separator after the cuts appears only when there are
    /// some, so level 1, choice 2 reads "ending 2: place AllPurposeScene at PurposeTransformLevel1,
    /// hold 10 s; loss, then cover off".
    /// </summary>
    public override string ToString() =>
        $"ending {Choice}: {Opening}; {string.Join("; ", Cuts)}{(Cuts.Count > 0 ? "; " : "")}{Finish}";
}

/// <summary>
/// Hold is in seconds and is only data here: PlayEnding waits that long after Run returns, before
/// the first cut or, without cuts, before the final cover.
/// </summary>
internal sealed record Opening(float Hold, IReadOnlyList<StageAction> Actions)
{
    public void Run(FadePanelScript director)
    {
        // The steps run back to back in one call with no wait between them, so they all take
        // effect before the hold begins.
        for (int i = 0; i < Actions.Count; i++) Actions[i].Run(director);
    }

    public override string ToString() => $"{string.Join(", ", Actions)}, hold {Hold} s";
}

/// <summary>
/// PlayEnding runs a cut 0.5 s after the cover goes on, lifts the cover 0.5 s later and then waits
/// 3 s, so each cut adds 4 s. An opening held for 3 s with one cut reaches its outcome after 3 + 4
/// + 0.5 = 7.5 s, and with two cuts after 11.5 s.
/// </summary>
internal sealed record Cut(IReadOnlyList<StageAction> Actions)
{
    public void Run(FadePanelScript director)
    {
        // The whole change has to finish within this call, since the cover is lifted on a fixed
        // delay and does not wait for the steps.
        for (int i = 0; i < Actions.Count; i++) Actions[i].Run(director);
    }

    public override string ToString() => $"cut to {string.Join(", ", Actions)}";
}

/// <summary>Win or loss, and whether the cover comes off again straight after the call.</summary>
internal sealed record Finish(bool Wins, bool CoverOff)
{
    public override string ToString() => (Wins ? "win" : "loss") + (CoverOff ? ", then cover off" : "");
}

/// <summary>A per-meeting-point array of groups, picked at the step that uses it.</summary>
internal sealed record PerMeetingPoint(string Name, Func<FadePanelScript, GameObject[]> Of);

/// <summary>One thing a step does to the stage.</summary>
internal sealed class StageAction(string description, Action<FadePanelScript> run, string group, bool Shows)
{
    public string Description { get; } = description;
    /// <summary>The group (or per-meeting-point array) the step switches; the shot of stages.json of that name.</summary>
    public string Group { get; } = group;
    /// <summary>Whether the step puts the group on (activate, place) or takes it off.</summary>
    public bool Shows { get; } = Shows;
    /// <summary>
    /// Can be called any number of times: the action holds only the delegate and its fixed
    /// descriptions, and what changes is the stage of the director passed in.
    /// </summary>
    public void Run(FadePanelScript director) => run(director);
    /// <summary>
    /// Opening and Cut join their actions through this, so it is what puts readable step names in
    /// the log line.
    /// </summary>
    public override string ToString() => Description;
}
