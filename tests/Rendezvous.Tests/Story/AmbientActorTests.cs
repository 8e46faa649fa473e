/*
 * Runs scene actors in tiny scenes built by each test, so that the body, outfit, colour, dance,
 * walking, water and hand-over scripts are checked without the full game. ActorScene.Start
 * registers the test's build function as the only scene and starts a headless game; stored choices
 * go in through its before callback, ahead of the scene. The first frame starts the components,
 * and the tests then compare renderers, active flags or positions. Where a shared material is
 * expected it is compared by reference, so a copy does not pass for it.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Story;

namespace Rendezvous.Tests.Story;

/// <summary>A tiny scene that the test fills; the game's own resets run, so shared counters start at zero.</summary>
internal static class ActorScene
{
    /// <summary>
    /// The step is fixed, so a count of frames is an exact length of game time; 60 frames at the
    /// default step make one second. The build function runs again when the scene is loaded again,
    /// so it must create fresh objects each time.
    /// </summary>
    public static HeadlessGame Start(Action<Scene> build, int seed = 1, float step = 1f / 60f, Action<App>? before = null) =>
        HeadlessGame.Start(new GameDefinition
        {
            Title = "Ambient actors test",
            FirstScene = "Actors",
            RegisterScenes = scenes => scenes.Register("Actors", build),
            ResetStatics = GameStatics.ResetAll,
        }, seed: seed, step: step, beforeFirstScene: before);

    public static MeshRenderer Renderer(Scene scene, string name, GameObject? parent = null) =>
        scene.Create(name, parent).AddComponent(new MeshRenderer());

    /// <summary>
    /// All are white and differ only in name, numbered from 0, so tests have to tell them apart by
    /// reference or index.
    /// </summary>
    public static Material[] Materials(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => new Material(prefix + i, Color.White)).ToArray();
}

public sealed class AmbientActorTests
{
    // Stored character, whether the figure is the player, and the bodies shown (male, female). The
    // scene shows the male body and hides the female one, so "as the scene has them" is (true, false).
    public static TheoryData<int, bool, bool, bool> Bodies => new()
    {
        { 1, true, true, false },
        { 1, false, false, true },
        { 2, true, false, true },
        { 2, false, true, false },
        { 0, true, true, false },
        { 0, false, true, false },
        { 3, true, true, false },
        { 3, false, true, false },
    };

    /// <summary>
    /// 1 gives the player the male body and the partner the female one, and 2 does the reverse.
    /// With 0 and 3, which name no character, both kinds of figure stay as the scene built them,
    /// male shown and female hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_figure_shows_the_body_of_the_stored_character_or_the_other_one(int stored, bool isPlayer, bool boyShown, bool girlShown)
    {
        using var game = ActorScene.Start(scene =>
        {
            var figure = scene.Create("Figure");
            var boy = scene.Create("Boy", figure);
            var girl = scene.Create("Girl", figure);
            girl.SetActive(false);
            figure.AddComponent(new AnimatedCharacterScript { PlayerSelectCheck = isPlayer, BoyBody = boy, GirlBody = girl });
        }, before: app => app.Store.SetInt("PlayerSelect", stored));
        game.Frames(1);

        Assert.Equal(boyShown, game.IsActive("Figure/Boy"));
        Assert.Equal(girlShown, game.IsActive("Figure/Girl"));
        Assert.Contains(game.App.Log.Recent, line => line.Message == stored.ToString());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(1, 2)]
    public void The_player_figure_wears_the_outfit_from_the_booth_and_the_partner_the_one_drawn_at_the_start(int stored, int outfit)
    {
        var outfits = ActorScene.Materials("Outfit", 3);
        using var game = ActorScene.Start(scene =>
        {
            // Neither is started: the figures only read the outfit each of them set.
            var holder = scene.Create("Holder");
            holder.SetActive(false);
            var chain = holder.AddComponent(new PlayerCustomScript { ClothChangeValue = outfit });
            // One step on, wrapping after the last outfit: 0, 1, 2 give the partner 1, 2, 0. The
            // two never match, so a figure that read the other's source would be caught.
            var controller = holder.AddComponent(new GameControllerScript { PartnerClothChoseValue = (outfit + 1) % 3 });

            Figure(scene, "Player", outfits, (boy, girl, shirt, girls) => new AnimatedCharacterScript
            {
                BodyColorCheck = true, PlayerSelectCheck = true, playerCustomScript = chain,
                BoyBody = boy, GirlBody = girl, BoyClothRenderer = shirt, BoyChangeClothMaterial = outfits, GirlBodys = girls,
            });
            Figure(scene, "Partner", outfits, (boy, girl, shirt, girls) => new AnimatedCharacterScript2
            {
                gameControllerScript = controller,
                BoyBody = boy, GirlBody = girl, BoyClothRenderer = shirt, BoyChangeClothMaterial = outfits, GirlBodys = girls,
            });
        }, before: app => app.Store.SetInt("PlayerSelect", stored));
        game.Frames(1);

        int partnerOutfit = (outfit + 1) % 3;
        // The shirt is checked on hidden bodies too: with stored 2 the player's male body is off,
        // yet its shirt has to carry the outfit.
        Assert.Same(outfits[outfit], game.Get<MeshRenderer>("Player/Boy/Shirt").SharedMaterial);
        Assert.Same(outfits[partnerOutfit], game.Get<MeshRenderer>("Partner/Boy/Shirt").SharedMaterial);
        Assert.Equal(outfit, game.Get<AnimatedCharacterScript>("Player").ClothChangeValue1);
        Assert.Equal(partnerOutfit, game.Get<AnimatedCharacterScript2>("Partner").ClothChangeValue1);
        for (int i = 0; i < 3; i++)
        {
            // ActiveSelf is the object's own flag, so the outfit can be checked even under a
            // hidden Girl body.
            Assert.Equal(i == outfit, game.Find($"Player/Girl/Girl{i}").ActiveSelf);
            Assert.Equal(i == partnerOutfit, game.Find($"Partner/Girl/Girl{i}").ActiveSelf);
        }
        // The partner always has the other body.
        Assert.Equal(stored == 1, game.IsActive("Player/Boy"));
        Assert.Equal(stored == 2, game.IsActive("Partner/Boy"));
    }

    /// <summary>
    /// Builds the same tree for both figures, so paths such as Player/Boy/Shirt and
    /// Partner/Girl/Girl2 exist. The three girls start hidden, so one found active was switched on
    /// by the script. The component is made last, through the callback, because it needs references
    /// to the finished parts.
    /// </summary>
    private static void Figure(Scene scene, string name, Material[] outfits, Func<GameObject, GameObject, MeshRenderer, GameObject[], Component> make)
    {
        var figure = scene.Create(name);
        var boy = scene.Create("Boy", figure);
        var shirt = ActorScene.Renderer(scene, "Shirt", boy);
        var girl = scene.Create("Girl", figure);
        var girls = Enumerable.Range(0, 3).Select(i => scene.Create($"Girl{i}", girl)).ToArray();
        foreach (var g in girls) g.SetActive(false);
        figure.AddComponent(make(boy, girl, shirt, girls));
    }

    /// <summary>
    /// The stored number counts from 1 and the lists from 0, so 3 picks index 2. Numbers outside
    /// the four colours fall back to index 0. For 0 the key is not written at all, so that case
    /// covers an absent key.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(0, 0)]   // no colour stored yet: the first
    [InlineData(9, 0)]   // a colour this build does not have: the first
    public void The_body_colour_is_the_stored_one_given_as_the_shared_material_itself(int stored, int expected)
    {
        // Three separate sets, so a renderer given a colour from the wrong list fails the
        // reference check even at the right index.
        var boys = ActorScene.Materials("Boy", 4);
        var girls13 = ActorScene.Materials("GirlA", 4);
        var girls2 = ActorScene.Materials("GirlB", 4);
        using var game = ActorScene.Start(scene =>
        {
            var figure = scene.Create("Figure");
            figure.AddComponent(new CharacterBodyColorScript
            {
                BoyBodyColor = boys, Girl1_3BodyColor = girls13, Girl2BodyColor = girls2,
                Boyrenderer = ActorScene.Renderer(scene, "Boy", figure),
                Girl1_3renderer = [ActorScene.Renderer(scene, "Girl1", figure), ActorScene.Renderer(scene, "Girl3", figure)],
                Girl2renderer = [ActorScene.Renderer(scene, "Girl2", figure)],
            });
            // ChangeBodyColorScript is given no renderer; it has to find the one on its own object
            // and keep it in rend.
            var arm = scene.Create("Arm");
            arm.AddComponent(new MeshRenderer());
            arm.AddComponent(new ChangeBodyColorScript { BodyColor = boys });
        }, before: app => { if (stored != 0) app.Store.SetInt("PlayerColor", stored); });
        game.Frames(1);

        Assert.Same(boys[expected], game.Get<MeshRenderer>("Figure/Boy").SharedMaterial);
        Assert.Same(girls13[expected], game.Get<MeshRenderer>("Figure/Girl1").SharedMaterial);
        Assert.Same(girls13[expected], game.Get<MeshRenderer>("Figure/Girl3").SharedMaterial);
        Assert.Same(girls2[expected], game.Get<MeshRenderer>("Figure/Girl2").SharedMaterial);
        Assert.Same(boys[expected], game.Get<MeshRenderer>("Arm").SharedMaterial);
        Assert.Same(game.Get<MeshRenderer>("Arm"), game.Get<ChangeBodyColorScript>("Arm").rend);
    }

    [Fact]
    public void Every_car_colour_comes_up_and_each_car_is_painted_on_its_own_copy()
    {
        // One game per seed until six different colours have turned up, with 60 seeds as the
        // limit. If a colour could not come up, the loop would run out and the set comparison
        // below would fail.
        var seen = new HashSet<Color>();
        var paint = new Material("Paint", Color.Gray);
        for (int seed = 1; seed <= 60 && seen.Count < 6; seed++)
        {
            using var game = ActorScene.Start(scene =>
            {
                var car = scene.Create("Car");
                var body = ActorScene.Renderer(scene, "Body", car);
                var cabin = ActorScene.Renderer(scene, "Cabin", car);
                body.SharedMaterial = paint;
                cabin.SharedMaterial = paint;
                car.AddComponent(new CarRandomColorScript { rend = [body, cabin] });
            }, seed);
            game.Frames(1);
            var body = game.Get<MeshRenderer>("Car/Body").SharedMaterial;
            Assert.Equal(body.Color, game.Get<MeshRenderer>("Car/Cabin").SharedMaterial.Color);
            // The paint is shared by both parts and by all the games in the loop, so painting it
            // in place would carry one car's colour to the others; the grey check at the end shows
            // it was left alone.
            Assert.NotSame(paint, body);
            seen.Add(body.Color);
        }
        Assert.Equal(CarRandomColorScript.Colors.ToHashSet(), seen);
        Assert.Contains(new Color(1, 235f / 255f, 4f / 255f, 1), seen);
        Assert.Equal(Color.Gray, paint.Color);
    }

    [Fact]
    public void Every_dance_comes_up_and_stays_set()
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 60 && seen.Count < 5; seed++)
        {
            using var game = ActorScene.Start(scene =>
            {
                var dancer = scene.Create("Dancer");
                var anim = dancer.AddComponent<Animator>();
                dancer.AddComponent(new DanceRandomScript { anim = anim });
            }, seed);
            // Thirty frames, half a second at the default step, leave time for a second dance to
            // be switched on by mistake; exactly one may be set.
            game.Frames(30);
            var set = game.Get<Animator>("Dancer").Parameters.Where(p => p.Value).Select(p => p.Key).ToList();
            Assert.Single(set);
            seen.Add(set[0]);
        }
        Assert.Equal(new[] { "Dance1", "Dance2", "Dance3", "Dance4", "Dance5" }, seen.Order());
    }

    [Fact]
    public void At_speed_10_and_30_frames_a_second_a_figure_moves_a_third_of_a_unit_a_frame_along_its_own_forward()
    {
        using var game = ActorScene.Start(scene =>
        {
            // Turned by 90 degrees, the walker's forward is the X axis, so Z must stay at 3 while
            // X grows. A step of 1/30 s at speed 10 gives 10 / 30, or a third of a unit.
            var walker = scene.Create("Walker", null, new Vector3(2, 0, 3), 90);
            walker.AddComponent<CharacterMovementScript>();
        }, step: 1f / 30f);
        var walker = game.Find("Walker");
        Assert.Equal(10f, walker.GetComponent<CharacterMovementScript>()!.Speed);
        // The first frame is left out of the measuring, since the component starts in it.
        game.Frames(1);
        for (int frame = 0; frame < 30; frame++)
        {
            var before = walker.Position;
            game.Frames(1);
            var moved = walker.Position - before;
            Assert.Equal(1f / 3f, moved.X, 3);
            Assert.Equal(0f, moved.Z, 3);
        }
    }

    /// <summary>
    /// With three frames the cycle is four ticks long: 1, 2, 3, 3, then 1 again. Nine ticks cover
    /// two cycles and the start of a third, so the wrap is seen twice.
    /// </summary>
    [Fact]
    public void Water_shows_its_frames_one_tick_each_but_the_last_for_two_ticks()
    {
        var frames = ActorScene.Materials("Water", 3);
        using var game = ActorScene.Start(scene =>
        {
            var sea = scene.Create("Sea");
            sea.AddComponent(new MeshRenderer());
            sea.AddComponent(new WaterImageMover { Water = frames });
        });
        var sea = game.Get<MeshRenderer>("Sea");
        var shown = new List<int>();
        game.Frames(1);
        for (int tick = 0; tick < 9; tick++)
        {
            game.Seconds(WaterImageMover.Tick);
            shown.Add(Array.IndexOf(frames, sea.SharedMaterial) + 1);
        }
        Assert.Equal(new[] { 1, 2, 3, 3, 1, 2, 3, 3, 1 }, shown);
    }

    [Fact]
    public void Two_waters_advance_one_shared_counter_which_outlives_the_scene()
    {
        var frames = ActorScene.Materials("Water", 3);
        using var game = ActorScene.Start(scene =>
        {
            foreach (var name in new[] { "Sea", "Pond" })
            {
                var water = scene.Create(name);
                water.AddComponent(new MeshRenderer());
                water.AddComponent(new WaterImageMover { Water = frames });
            }
        });
        Assert.Equal(0, WaterImageMover.count);
        game.Frames(1);
        game.Seconds(WaterImageMover.Tick);
        // Both ticked once: the counter went up twice, and the second water showed the second frame.
        Assert.Equal(2, WaterImageMover.count);
        Assert.Same(frames[0], game.Get<MeshRenderer>("Sea").SharedMaterial);
        Assert.Same(frames[1], game.Get<MeshRenderer>("Pond").SharedMaterial);

        // Loading the scene again keeps the counter at 2; Restart brings it back to 0.
        game.LoadScene("Actors");
        Assert.Equal(2, WaterImageMover.count);
        game.Restart();
        Assert.Equal(0, WaterImageMover.count);
    }

    [Fact]
    public void A_thing_passes_from_the_friends_hand_to_the_players()
    {
        using var game = ActorScene.Start(scene =>
        {
            var inPlayers = scene.Create("PlayersGift");
            inPlayers.SetActive(false);
            var inFriends = scene.Create("FriendsGift");
            scene.Create("HandOver").AddComponent(new ObjectActiveDisactiveScript { playerObjectinHand = inPlayers, FriendObjectInHand = inFriends });
        });
        game.Frames(1);
        var handOver = game.Get<ObjectActiveDisactiveScript>("HandOver");
        // The hand-over has two steps, and between them both gifts are shown: the first call only
        // shows the player's, the second hides the friend's.
        handOver.ObjectActiveFunction();
        Assert.True(game.IsActive("PlayersGift"));
        Assert.True(game.IsActive("FriendsGift"));
        handOver.ObjectDisableFunction();
        Assert.False(game.IsActive("FriendsGift"));
    }
}
