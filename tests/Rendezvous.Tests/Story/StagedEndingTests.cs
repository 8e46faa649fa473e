/*
 * Checks the staged endings as a viewer would see them: the figures fit in the picture and move
 * with the right clip, they wear the outfits of the running game, and the shot descriptions load
 * or fail with a telling message. Some tests use the small DirectorStage, others start the full
 * game's GamePlay scene. EndingPreview ties them together: LastShotSeconds gives the moment to
 * look at, and Request, made before the first scene, has the full game go straight to an ending.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Scenes;
using Rendezvous.Story;

namespace Rendezvous.Tests.Story;

public sealed class StagedEndingTests
{
    // The two shots of someone on their own; every other closing shot shows the couple.
    private static readonly HashSet<string> Alone = ["PlayGameLevel3", "StudySceneLevel11"];

    /// <summary>
    /// Twenty levels with three endings each, 60 cases. Level and ending are the arguments that
    /// LastShotSeconds and the director take.
    /// </summary>
    public static TheoryData<int, int> SixtyEndings()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= 20; level++)
            for (int ending = 1; ending <= 3; ending++) data.Add(level, ending);
        return data;
    }

    [Theory]
    [MemberData(nameof(SixtyEndings))]
    public void The_camera_live_at_the_last_shot_sees_the_player_and_the_partner_whole(int level, int ending)
    {
        using var stage = new DirectorStage(level);
        stage.Play(ending);
        // LastShotSeconds can return null. The test counts on a value for these sixty pairs, so a
        // missing one ends the case with an exception.
        stage.Game.Frames(DirectorStage.FramesIn(EndingPreview.LastShotSeconds(level, ending)!.Value));

        var camera = stage.Game.App.Cameras.Current;
        Assert.NotNull(camera);
        // The current camera may sit deeper than directly under its shot, so the climb goes on
        // until a node has a child with the shot camera's name. For the shot camera itself it
        // stops at once.
        var shot = camera!.GameObject.Parent!;
        while (shot.FindChild(EndingStageBuilder.ShotCameraName) is null) shot = shot.Parent!;
        var shown = stage.ShownShots();
        Assert.Contains(shot.Path, shown);

        // Gathers figures from every shown shot, not just the camera's own, because an ending can
        // have two on at once, such as a place and the table in it.
        var figures = new List<GameObject>();
        foreach (var path in shown)
            foreach (var name in new[] { StageCast.PlayerName, StageCast.PartnerName })
                if (FindFigure(stage.Game.Find(path), name) is { } figure) figures.Add(figure);
        var names = figures.Select(f => f.Name).ToHashSet();
        Assert.Contains(StageCast.PlayerName, names);
        // The player is required in all endings, the partner in those whose camera belongs to a
        // shot not listed in Alone. A new solo shot has to be added to that set.
        if (!Alone.Contains(shot.Name)) Assert.Contains(StageCast.PartnerName, names);

        foreach (var figure in figures)
        {
            // A figure on the move walks, a dancer dances.
            var clip = figure.GetComponent<Animator>()!.PlayingClip;
            // Figures with neither script keep whatever clip they play; only walkers and dancers
            // are held to one.
            if (figure.GetComponent<CharacterMovementScript>() is not null) Assert.Equal("Walk", clip);
            if (figure.GetComponent<DanceRandomScript>() is not null) Assert.StartsWith("Dance", clip);

            var parts = new List<MeshRenderer>();
            figure.GetComponentsInChildren(parts);
            // Leaves out parts that are switched off, such as outfits not worn, which need not be
            // in view.
            var visible = parts.Where(p => p.GameObject.ActiveInHierarchy).ToList();
            // Demands at least nine visible parts. Without this a figure with nothing switched on
            // would pass the view check below unexamined.
            Assert.True(visible.Count > 8, $"{figure.Path} shows {visible.Count} parts");
            foreach (var part in visible)
            {
                // Tests the position of a part's object, not the extent of its mesh, so "whole"
                // means that the centre points of the parts fall inside the picture.
                var (x, y, depth) = Project(camera, part.GameObject.Position);
                Assert.True(depth > camera.Near && MathF.Abs(x) <= 1 && MathF.Abs(y) <= 1,
                    $"level {level} ending {ending}: {part.GameObject.Path} is outside {camera.GameObject.Path}'s view ({x:0.00}, {y:0.00}, {depth:0.0} m)");
            }
        }
    }

    /// <summary>
    /// Searches depth first and returns the first match or null. The name alone is not enough: the
    /// node must carry an Animator. Inactive children are skipped, but the start node is not
    /// tested, so callers pass one that is shown.
    /// </summary>
    private static GameObject? FindFigure(GameObject node, string name)
    {
        if (node.Name == name && node.GetComponent<Animator>() is not null) return node;
        foreach (var child in node.Children)
            if (child.ActiveInHierarchy && FindFigure(child, name) is { } found) return found;
        return null;
    }

    /// <summary>Where a point falls in the picture of a 16:9 window: -1 to 1 across and up, and its depth in front of the lens.</summary>
    internal static (float X, float Y, float Depth) Project(Camera camera, Vector3 point)
    {
        var view = camera.GameObject;
        var d = point - view.Position;
        float depth = Vector3.Dot(d, view.Forward);
        // Half the picture's height at the point's depth. The field of view is vertical and in
        // degrees, so dividing by 360 gives half the angle in radians: 60 degrees at 10 m gives
        // tan(30°) × 10, about 5.77 m. The floor on the depth avoids dividing by zero or a
        // negative number; the true depth is still returned, so the caller can reject points
        // behind the camera.
        float half = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * MathF.Max(depth, 1e-3f);
        // Half the width is 16/9 of half the height, about 10.26 m in that example.
        return (Vector3.Dot(d, view.Right) / (half * 16f / 9f), Vector3.Dot(d, view.Up) / half, depth);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    public void In_play_the_closing_figures_wear_the_booth_outfit_and_the_partners_drawn_one(int seed, int select)
    {
        // The stored values must be written before the first scene, since the game picks its
        // character, colour and level from them while starting.
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: "GamePlay", seed: seed, beforeFirstScene: app =>
        {
            app.Store.SetInt("_Level", 1);
            app.Store.SetInt("PlayerSelect", select);
            app.Store.SetInt("PlayerColor", 3);
            // Set up the moment: the chat answered with the good ending, as the developer flag does.
            EndingPreview.Request(1, quitAtLastShot: false);
        });
        game.Seconds(EndingPreview.LastShotSeconds(1, 1)!.Value);

        var controller = game.Get<GameControllerScript>("GameManager");
        var chain = game.Get<PlayerCustomScript>("Player");
        var player = game.Scene.FindObjectsOfType<AnimatedCharacterScript>().Single();
        var partner = game.Scene.FindObjectsOfType<AnimatedCharacterScript2>().Single();
        // Compared with what the running game holds, not with fixed numbers, so the test stands
        // for any outfit the seed leads to.
        Assert.Equal(chain.ClothChangeValue, player.ClothChangeValue1);
        Assert.Equal(controller.PartnerClothChoseValue, partner.ClothChangeValue1);

        // Select 1 makes the player the boy and the partner the girl; 2 swaps them.
        var playerBody = select == 1 ? player.BoyBody : player.GirlBody;
        var partnerBody = select == 1 ? partner.GirlBody : partner.BoyBody;
        Assert.True(playerBody.ActiveInHierarchy);
        Assert.True(partnerBody.ActiveInHierarchy);
        Assert.False((select == 1 ? player.GirlBody : player.BoyBody).ActiveSelf);
        // The outfit array is checked on whichever figure is the girl: the player for select 2,
        // the partner for select 1.
        if (select == 2)
        {
            Assert.True(player.GirlBodys[chain.ClothChangeValue].ActiveInHierarchy);
            Assert.Equal(1, player.GirlBodys.Count(g => g.ActiveSelf));
        }
        else Assert.True(partner.GirlBodys[controller.PartnerClothChoseValue].ActiveInHierarchy);

        // The player's body colour is the stored third one, as the shared material itself.
        var colours = player.GetComponent<CharacterBodyColorScript>()!;
        // The stored colour counts from 1, so 3 is index 2. Assert.Same compares references, so an
        // equal copy of the material would fail.
        Assert.Same(colours.BoyBodyColor[2], colours.Boyrenderer!.SharedMaterial);
    }

    [Theory]
    [InlineData(8, 1, 10.0)]   // two cuts: 2 s after the second cut's cover lifts
    [InlineData(10, 1, 2.0)]   // no cut: 1 s before the opening's hold ends
    [InlineData(1, 2, 9.0)]    // the long opening of the shared street scene
    public void The_ending_flag_plays_the_ending_at_once_and_quits_on_its_last_shot(int level, int ending, double lastShot)
    {
        // These times lie 1.5 s before the outcomes listed in SceneDirectorTests: 11.5 to 10.0,
        // 3.5 to 2.0 and 10.5 to 9.0.
        Assert.Equal(lastShot, EndingPreview.LastShotSeconds(level, ending));
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: "GamePlay", seed: 4, beforeFirstScene: app =>
        {
            app.Store.SetInt("_Level", level);
            EndingPreview.Request(ending, quitAtLastShot: true);
        });
        game.Frames(2);
        Assert.Equal(ending, FadePanelScript.LevelCompleteValueCheck);
        Assert.False(game.IsActive("Canvas/GamePlayPanel"));
        var shown = new List<string>();
        // Calls Collect directly because there is no DirectorStage here; this is the full game,
        // with its director under World.
        DirectorStage.Collect(game.Find("World/SceneDirector"), shown);
        Assert.NotEmpty(shown);

        // Gives up 1 s after the last shot, which is still before the outcome would be due.
        game.Until(() => game.App.Services.QuitRequested, maxSeconds: lastShot + 1, what: "the quit at the last shot");
        // Allows 0.1 s, six frames, after the due time and nothing before it.
        Assert.InRange(game.Time, lastShot, lastShot + 0.1);
        Assert.False(game.IsActive("Canvas/LevelCompletePanel") || game.IsActive("Canvas/GameOverPanel"));
    }

    [Fact]
    public void The_shipped_shots_cover_every_group_and_a_broken_shot_is_named()
    {
        using var stage = new DirectorStage(1);
        var groups = GroupNames();
        // The prop kinds come from a PropKit, which needs a scene; that is what the stage is
        // started for.
        var kinds = new PropKit(stage.Game.Scene).Kinds.ToList();
        var shots = StageContent.Load(StageContent.DefaultPath, groups, kinds);
        // Both sides are sorted, so order does not matter but a missing or an extra group fails.
        Assert.Equal(groups.Order(), shots.Keys.Order());

        // Each text leaves out most groups as well, so its message has to name the particular
        // fault and not just an absent group. The last text has a sound shot and fails for the
        // absent groups alone.
        var cases = new (string Json, string Expected)[]
        {
            ("""{ "shots": { "Nowhere": {} } }""", "shots.Nowhere: is not a group"),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "camera": { "eye": [0,1,-3], "look": [0,1,0] }, "figures": [ { "who": "player", "at": [0,0] } ], "props": [ { "kind": "piano", "at": [0,0] } ] } } }""", "props[0].kind \"piano\""),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "camera": { "eye": [0,1,-3], "look": [0,1,0] }, "figures": [ { "who": "dog", "at": [0,0] } ] } } }""", "figures[0].who \"dog\""),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "camera": { "eye": [0,1,0], "look": [0,1,0.1] }, "figures": [ { "who": "player", "at": [0,0] } ] } } }""", "camera.look"),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "camera": { "eye": [0,1,-3], "look": [0,1,0] }, "figures": [ { "who": "player", "at": [0,0], "pose": "walk" } ] } } }""", "needs a speed"),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "camera": { "eye": [0,1,-3], "look": [0,1,0] }, "figures": [ { "who": "player", "at": [0,0], "mood": "grumpy" } ] } } }""", "figures[0].mood \"grumpy\""),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "camera": { "eye": [0,1,-3], "look": [0,1,0] }, "figures": [ { "who": "friend", "at": [0,0], "shirt": "#ffffff" } ] } } }""", "neither the player nor the partner"),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "colour": "red" } } }""", "colour"),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "night": true, "sun": { "intensity": 1 }, "camera": { "eye": [0,1,-3], "look": [0,1,0] }, "figures": [ { "who": "player", "at": [0,0] } ] } } }""", "sun: a night shot"),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "sun": { "pitch": 120 }, "camera": { "eye": [0,1,-3], "look": [0,1,0] }, "figures": [ { "who": "player", "at": [0,0] } ] } } }""", "sun.pitch 120"),
            ("""{ "shots": { "SitLevel3": { "caption": "x", "camera": { "eye": [0,1,-3], "look": [0,1,0] }, "figures": [ { "who": "player", "at": [0,0] } ] } } }""", "no shot for the group"),
        };
        foreach (var (json, expected) in cases)
        {
            var e = Assert.Throws<ContentException>(() => StageContent.Parse(json, groups, kinds));
            // The text is parsed from a string, yet the message must still name the content file,
            // so that whoever edits it knows where to look.
            Assert.Contains("stages.json", e.Message);
            Assert.Contains(expected, e.Message);
        }
    }

    /// <summary>The director's scene groups, read off its fields: everything it switches but the markers, the sun and the play objects.</summary>
    private static List<string> GroupNames()
    {
        string[] notShots = [nameof(FadePanelScript.SunLight), nameof(FadePanelScript.DuringAnimationFadePanel),
            nameof(FadePanelScript.GamePlayPanel), nameof(FadePanelScript.Player)];
        // GetFields returns the public fields, and an array counts as one group under its field
        // name. A new public GameObject field on the director therefore needs a shot in the
        // content, unless its name contains "Transform" or it joins the list above.
        return typeof(FadePanelScript).GetFields()
            .Where(f => (f.FieldType == typeof(GameObject) || f.FieldType == typeof(GameObject[])) && !f.Name.Contains("Transform") && !notShots.Contains(f.Name))
            .Select(f => f.Name).ToList();
    }
}
