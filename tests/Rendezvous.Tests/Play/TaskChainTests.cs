/*
 * Plays single levels through LevelPlay and checks the chain of goals: clothes, car, car park,
 * meeting point, chat. A typical test wakes the player, moves it into trigger volumes or presses
 * buttons, then reads the route's TaskValue, the four marker flags and which scene objects are on.
 * Clothes must come before the car, because a car zone entered too early does not count. The car
 * flags on CarTriggerScript are static, so one LevelPlay has to be disposed before another starts.
 * The later classes check driving out of the bay and which figures are shown.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Tests.Play;

public sealed class TaskChainTests
{
    [Fact]
    public void A_level_plays_its_chain_in_order_from_waking_to_the_chat()
    {
        using var play = new LevelPlay(1);
        Assert.False(play.Player.ActiveSelf);
        Assert.True(play.Game.IsActive("Canvas/GamePlayPanel/AlarmButton"));

        play.WakeUp();
        Assert.True(play.Walking);
        // One flag per goal, in the order clothes, car, car park, meeting point. One marker is lit
        // at a time, so a step that lights the next without putting out the last fails here.
        Assert.Equal(new[] { true, false, false, false }, play.Markers);
        Assert.Same(play.Chain.ReachPoints[0], play.Route.Target);

        play.ChangeClothes();
        Assert.Equal(1, play.Route.TaskValue);
        Assert.Equal(new[] { false, true, false, false }, play.Markers);
        Assert.True(play.Chain.ClothObject[play.Chain.ClothChangeValue].ActiveSelf);

        play.GetIntoCar();
        Assert.True(CarTriggerScript.CarEnterCheck);
        Assert.True(play.Driving);
        Assert.False(play.Walking);
        Assert.False(play.Player.ActiveSelf);
        Assert.Same(play.Car, play.Player.Parent);
        Assert.Equal(2, play.Route.TaskValue);
        Assert.Equal(new[] { false, false, true, false }, play.Markers);

        // Parking freezes the car's body at once, but the exit flag follows about a second later.
        // The two waits bracket that delay: still down at 0.9 s, up by 1.1 s.
        play.ParkCar();
        Assert.True(play.Car!.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(CarTriggerScript.CarExitCheck);
        play.Game.Seconds(0.9);
        Assert.False(CarTriggerScript.CarExitCheck);
        play.Game.Seconds(0.2);
        Assert.True(CarTriggerScript.CarExitCheck);
        Assert.False(CarTriggerScript.CarEnterCheck);
        // The exit flag alone does not prove the player is out, so the parent, the controls and
        // the markers are read a few frames after it.
        play.Game.Frames(3);

        Assert.True(play.Player.ActiveInHierarchy);
        Assert.Null(play.Player.Parent);
        Assert.True(play.Walking, "the player's own car-park row brings the walking controls back");
        Assert.False(play.Driving);
        Assert.Equal(new[] { false, false, false, true }, play.Markers);
        // The meeting point is drawn at random, so the test takes the drawn index from value10 and
        // checks that the fourth marker was moved to that spot.
        var meet = play.Route.MeetPoints[play.Chain.value10];
        Assert.Equal(meet.Position, play.Chain.ReachPoints[3].Position);
        Assert.False(play.Route.PointsAtGoals);

        play.PlacePlayer(play.Chain.ReachPoints[3].Position);
        Assert.False(play.Walking);
        Assert.True(play.Game.IsActive("Canvas/ChatPanel1"));
    }

    [Fact]
    public void The_clothes_button_shows_inside_the_booth_and_hides_on_leaving_or_pressing()
    {
        using var play = new LevelPlay(2);
        play.WakeUp();
        play.Into("ClothChangeTrigger");
        Assert.True(play.ClothButton);
        play.Away();
        Assert.False(play.ClothButton);
        play.Into("ClothChangeTrigger");
        Assert.True(play.ClothButton);
        // Pressed while the player still stands in the booth, so the press itself must hide the
        // button, not the leaving.
        play.Game.Press("Canvas/GamePlayPanel/PlayControls/ClothChangeButton");
        Assert.False(play.ClothButton);
        Assert.Equal(1, play.Route.TaskValue);
    }

    [Fact]
    public void Each_press_of_the_clothes_button_picks_an_outfit_from_three_but_only_the_first_moves_the_goal_on()
    {
        // The fixed seed keeps the draws repeatable. With even odds, twelve draws would miss one
        // of three outfits in about 2% of runs: 3 × (2/3)^12 ≈ 0.023.
        using var play = new LevelPlay(3, seed: 11);
        play.WakeUp();
        var seen = new HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            // A press hides the button, so the player has to leave the booth and enter it again
            // before the next one.
            play.Away();
            play.ChangeClothes();
            seen.Add(play.Chain.ClothChangeValue);
            Assert.Equal(1, play.Chain.ClothObject.Count(o => o.ActiveSelf));
            Assert.Same(play.Chain.BoyChangeClothMaterial[play.Chain.ClothChangeValue], play.Chain.BoyClothRenderer.SharedMaterial);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        // Twelve presses, yet the value is 1: changing again swaps the outfit without counting as
        // another finished goal.
        Assert.Equal(1, play.Route.TaskValue);
        Assert.Equal(new[] { false, true, false, false }, play.Markers);
        play.Game.Frames(2);
        Assert.Same(play.Route.FinalPoint[1], play.Route.Target);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(18)]
    public void At_the_bus_stop_levels_the_walking_controls_stay_and_the_rest_of_the_chain_goes_on(int level)
    {
        using var play = new LevelPlay(level);
        play.WakeUp();
        play.ChangeClothes();
        // These levels have no car object, so the zone is entered on foot and the player is never
        // seated or handed the driving controls.
        play.Into("CarTrigger");
        Assert.True(play.Walking);
        Assert.False(play.Driving);
        // The flag records that the car step was passed, not that the player sits in a car, so it
        // is raised here too.
        Assert.True(CarTriggerScript.CarEnterCheck);
        Assert.Equal(2, play.Route.TaskValue);
        Assert.Equal(new[] { false, false, true, false }, play.Markers);
        Assert.Null(play.Car);

        // With no car to park there is no one-second wait: walking into the car park lights the
        // last marker straight away.
        play.Into("CarParkTrigger");
        Assert.Equal(new[] { false, false, false, true }, play.Markers);
        play.PlacePlayer(play.Chain.ReachPoints[3].Position);
        Assert.True(play.Game.IsActive($"Canvas/ChatPanel{level}"));
    }

    [Fact]
    public void The_car_zone_acts_once_and_a_second_car_park_entry_draws_the_meeting_point_again()
    {
        // A level without a car lets the player walk in and out of both zones as often as the test
        // needs.
        using var play = new LevelPlay(12, seed: 2);
        play.WakeUp();
        play.ChangeClothes();
        play.Into("CarTrigger");
        play.Away();
        play.Into("CarTrigger");
        // A zone that counted twice would give 3 here and light the wrong marker.
        Assert.Equal(2, play.Route.TaskValue);
        Assert.Equal(new[] { false, false, true, false }, play.Markers);

        var picks = new HashSet<int>();
        for (int i = 0; i < 10; i++)
        {
            play.Away();
            play.Into("CarParkTrigger");
            picks.Add(play.Chain.value10);
            // The route and the chain each hold the drawn index. They must agree after every
            // redraw, or the guide would lead to one point while the marker stands at another.
            Assert.Equal(play.Route.MeetValue, play.Chain.value10);
        }
        Assert.True(picks.Count > 1, "a second car park entry draws the meeting point again");
        Assert.All(picks, p => Assert.InRange(p, 0, play.Route.MeetPoints.Length - 1));
    }

    [Fact]
    public void Only_the_colliders_own_tag_counts_not_its_roots()
    {
        using var play = new LevelPlay(4);
        play.WakeUp();
        var scene = play.Game.Scene;
        // The tag sits on the root and the collider on its untagged child, so a lookup that
        // climbed to the root would wrongly show the clothes button.
        var tagged = scene.Create("TaggedRoot", null, new Vector3(30, 0, -12));
        tagged.Tag = Tags.ClothChange;
        var child = scene.Create("UntaggedChild", tagged);
        child.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3, 3, 3) });
        play.PlacePlayer(new Vector3(30, 0, -12));
        Assert.False(play.ClothButton);

        // The same volume with its own tag now works, which proves that the check above failed to
        // trigger because of the tag and not because the player missed the collider.
        child.Tag = Tags.ClothChange;
        // The tag changed while the player stood inside, so the player leaves first to make a
        // fresh entry.
        play.Away();
        play.PlacePlayer(new Vector3(30, 0, -12));
        Assert.True(play.ClothButton);
    }

    [Fact]
    public void A_level_complete_volume_wins_and_entered_again_brings_no_second_win()
    {
        using var play = new LevelPlay(5);
        play.WakeUp();
        var goal = play.Game.Scene.Create("Goal", null, new Vector3(25, 0, 25));
        goal.Tag = Tags.LevelComplete;
        goal.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3, 3, 3) });
        play.PlacePlayer(new Vector3(25, 0, 25));
        Assert.True(play.Game.IsActive("Canvas/LevelCompletePanel"));
        // The panel is already open after the first win and cannot reveal a second one. A repeated
        // win would start more coroutines, so their count is compared instead.
        int running = play.Game.App.Coroutines.RunningCount;
        play.Away();
        play.PlacePlayer(new Vector3(25, 0, 25));
        Assert.Equal(running, play.Game.App.Coroutines.RunningCount);
    }

    [Fact]
    public void After_the_car_park_the_cars_first_spot_asks_for_nothing_more()
    {
        using var play = new LevelPlay(1);
        play.WakeUp();
        play.ChangeClothes();
        play.GetIntoCar();
        play.ParkCar();
        // Longer than the delay of about one second before the player is let out of the parked
        // car.
        play.Game.Seconds(1.2);
        Assert.Null(play.Player.Parent);
        Assert.True(CarTriggerScript.CarExitCheck);
        // Kept from before the re-entry, so the check holds whatever the markers show at this
        // point.
        var markers = play.Markers;

        play.Game.Seconds(1.1);
        play.Into("CarTrigger");
        // The flag went down when the player got out. If the zone raised it again, the finished
        // car step would be replayed.
        Assert.False(CarTriggerScript.CarEnterCheck);
        Assert.Equal(markers, play.Markers);
        Assert.Equal(2, play.Route.TaskValue);
        Assert.True(play.Walking);
        Assert.False(play.Game.IsActive($"World/LevelGroups/Level1/Car/CarArrow"));
    }

    [Theory]
    [InlineData(1, 90)]
    [InlineData(2, 270)]
    [InlineData(11, 0)]
    public void Walking_into_the_car_zone_before_the_clothes_leaves_the_goal_at_the_booth(int level, float fromHeading)
    {
        using var play = new LevelPlay(level);
        play.WakeUp();
        var zone = play.Trigger("CarTrigger");
        // Measured from the car's own yaw, so 90 and 270 approach from its two sides. Level 11 has
        // no car and counts as yaw 0, which gives the direction (0, 0, 1) and a start 6.5 m along
        // +Z.
        float heading = (play.Car?.Yaw ?? 0) + fromHeading;
        var dir = new Vector3(MathF.Sin(heading * MathF.PI / 180), 0, MathF.Cos(heading * MathF.PI / 180));
        // Set-up only: the player starts a few metres out, facing the car zone; the walk in is real.
        play.PlacePlayer((zone.Position + dir * 6.5f) with { Y = 0 }, zone.Position);
        // The camera is turned the way the player faces, so that holding W leads towards the zone.
        play.Game.Find("Player/PlayerCamera").GetComponent<FollowCamera>()!.Yaw = play.Player.Yaw;
        play.Game.KeyDown(Key.W);
        // Enough to cover the 6.5 m to the zone's centre at any speed from 1.3 m/s.
        play.Game.Seconds(5);
        play.Game.KeyUp(Key.W);

        Assert.Null(play.Player.Parent);
        Assert.True(play.Player.ActiveSelf);
        Assert.False(CarTriggerScript.CarEnterCheck);
        Assert.Equal(0, play.Route.TaskValue);
        Assert.Equal(new[] { true, false, false, false }, play.Markers);
        Assert.True(play.Walking);
        Assert.False(play.Driving);
        Assert.Equal("Change your clothes at the dressing booth", play.Game.Text("Canvas/GamePlayPanel/PlayControls/ObjectiveText"));

        // Dressed, the same zone takes the player on.
        play.ChangeClothes();
        play.Into("CarTrigger");
        Assert.Equal(2, play.Route.TaskValue);
        Assert.Equal(new[] { false, false, true, false }, play.Markers);
    }

    [Fact]
    public void The_level_switcher_leaves_only_the_current_level_on()
    {
        using var play = new LevelPlay(7);
        // All twenty groups and the arrows stay in the scene and are only switched on or off, so
        // these checks filter by ActiveSelf. Towns differ: the manager holds just the current
        // level's.
        var groups = play.Game.Find("World/LevelGroups").Children;
        Assert.Equal(20, groups.Count);
        Assert.Equal(new[] { "Level7" }, groups.Where(g => g.ActiveSelf).Select(g => g.Name));
        var arrows = play.Game.Find("Player/RouteArrows").Children;
        Assert.Equal(new[] { "Arrow7" }, arrows.Where(a => a.ActiveSelf).Select(a => a.Name));
        Assert.Equal(new[] { "Level7Town" }, play.Game.Find("World/LevelManager").Children.Select(c => c.Name));
    }

    [Fact]
    public void Towns_of_different_levels_differ()
    {
        using var first = new LevelPlay(1);
        var a = first.Town.Children.Select(c => (c.Name, c.Position)).ToList();
        var clothesA = first.Trigger("ClothChangeTrigger").Position;
        // The first game must end before the second starts, since they share static state. What is
        // compared later was already copied into a list and a vector. The using statement disposes
        // again at the end, so Dispose has to bear a second call.
        first.Dispose();
        using var other = new LevelPlay(12);
        Assert.NotEqual(clothesA, other.Trigger("ClothChangeTrigger").Position);
        Assert.NotEqual(a, other.Town.Children.Select(c => (c.Name, c.Position)).ToList());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 9)]
    [InlineData(2, 2)]
    public void A_missing_or_out_of_range_character_or_colour_falls_back_to_the_first(int select, int colour)
    {
        using var play = new LevelPlay(1, playerSelect: select, playerColor: colour);
        var controller = play.Game.Scene.FindObjectOfType<GameControllerScript>()!;
        // Choices count from 1 and the arrays from 0: select 2 gives body 1, while 0 and 3 both
        // give body 0. The row (2, 2) is the valid case, showing that the fallback does not
        // swallow good values.
        int expectedBody = select is 1 or 2 ? select - 1 : 0;
        int expectedColour = colour >= 1 && colour <= controller.BoyBodyColor.Length ? colour - 1 : 0;
        Assert.True(controller.PlayerBody[expectedBody].ActiveSelf);
        Assert.Same(controller.BoyBodyColor[expectedColour], controller.Boyrenderer.SharedMaterial);
        Assert.Same(controller.Girl1_3BodyColor[expectedColour], controller.Girl1_3renderer[0].SharedMaterial);
        Assert.DoesNotContain(play.Game.App.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_alarm_wakes_only_the_sleeper_in_use()
    {
        using var play = new LevelPlay(1, seed: 4);
        var controller = play.Game.Scene.FindObjectOfType<GameControllerScript>()!;
        // Single also fails if no sleeper or several are on. It is read before the alarm, because
        // waking switches this sleeper off.
        var inUse = controller.SleepingObject.Single(s => s.ActiveSelf);
        play.Game.Press("Canvas/GamePlayPanel/AlarmButton");
        // SleepingObject and Anim run in parallel: the animator at an index belongs to the sleeper
        // at the same index.
        for (int i = 0; i < controller.Anim.Length; i++)
            Assert.Equal(controller.SleepingObject[i] == inUse, controller.Anim[i].GetBool(GameControllerScript.AfterSleep));
        play.Game.Until(() => play.Player.ActiveSelf, 10);
        Assert.False(inUse.ActiveSelf);
        Assert.True(play.Game.IsActive("Canvas/GamePlayPanel/PlayControls"));
    }

    [Fact]
    public void An_answer_at_the_meeting_plays_the_closing_scene_to_its_outcome()
    {
        using var play = new LevelPlay(10);
        play.ToTheMeeting();
        play.ReadChat();
        play.Game.Press("Canvas/ChatPanel10/AnswerEnding1");
        // The answer sets the outcome at once, while the panel that shows it comes up only after
        // the closing scene.
        Assert.Equal(1, FadePanelScript.LevelCompleteValueCheck);
        Assert.False(play.Player.ActiveSelf);
        play.Game.Seconds(3.6);
        Assert.True(play.Game.IsActive("Canvas/LevelCompletePanel"));
        Assert.Equal(10, Preferences.Instance.Level);
    }
}

public sealed class DrivingTests
{
    /// <summary>
    /// Leaves out the levels where the player keeps walking at the car zone, because the test needs
    /// a car to get into.
    /// </summary>
    public static TheoryData<int> CarLevels() => new(Enumerable.Range(1, 20).Where(l => !PlayerCustomScript.KeepsWalkingAtCar(l)));

    [Theory]
    [MemberData(nameof(CarLevels))]
    public void Holding_the_gas_drives_the_car_away_from_its_bay(int level)
    {
        using var play = new LevelPlay(level);
        play.WakeUp();
        play.ChangeClothes();
        play.GetIntoCar();
        var car = play.Car!;
        var start = car.Position;
        // Two seconds of gas from the bay must not end against a tree, a lamp or the house.
        play.Game.HoldKey(Key.W, 120);
        // The speed at the end shows that nothing has just stopped the car. The straight-line
        // distance below catches one that hit something earlier or turned in a circle.
        float speed = car.GetComponent<Rigidbody>()!.Velocity.Length();
        Assert.True(speed > 10f, $"speed after 2 s of gas: {speed:0.0} m/s");
        Assert.True(Vector3.Distance(start, car.Position) > 12f);
    }
}

public sealed class FigureTests
{
    /// <summary>
    /// Choice 1 plays the boy and meets the girl, choice 2 the reverse. Choice 0 is out of range
    /// and falls back to the first.
    /// </summary>
    [Theory]
    [InlineData(1, "Girl")]
    [InlineData(2, "Boy")]
    [InlineData(0, "Girl")]
    public void The_date_waiting_at_the_marker_is_the_other_character(int playerSelect, string partnerBody)
    {
        using var play = new LevelPlay(2, playerSelect: playerSelect);
        play.WakeUp();
        // Switched on by hand to skip the steps before the meeting. The frame that follows lets
        // the marker settle which body to show.
        play.Chain.ReachPoints[3].SetActive(true);
        play.Game.Frames(1);
        var partner = play.Chain.ReachPoints[3].FindChild("Partner")!;
        Assert.Equal(new[] { partnerBody }, partner.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        var sleeper = play.Game.Scene.FindObjectOfType<GameControllerScript>()!.Sleeper;
        // The sleeper at home is the player's own character, so it must be the body the date does
        // not have.
        string own = partnerBody == "Girl" ? "Boy" : "Girl";
        Assert.True(sleeper.Find("Pose/" + own)!.ActiveSelf);
    }
}
