using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>
/// The "GamePlay" scene: the player's home, all twenty levels' object groups (only the current one
/// stays on), the player and the sleeper, the HUD and its panels, and the closing scenes' stage.
/// </summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        var log = scene.App.Log;
        var levels = LevelContent.LoadDefault(log);
        int storedLevel = Preferences.Instance.Level;
        var current = levels.FirstOrDefault(l => l.Number == storedLevel);

        // Each town brings its own sun; the home's daylight only stands in while no level is shown.
        if (current is null)
        {
            var sun = scene.Create("Sun");
            sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.95f, 0);
            sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.05f, Color = Color.FromHex("fff3e0") });
        }

        var world = scene.Create("World");
        var home = TownBuilder.Home(scene, world);

        scene.Create("LevelManager", world).AddComponent(new LevelManager
        {
            Levels = levels.Select(TownBuilder.Template).ToArray(),
        });

        // ---- the user interface first: the player and the levels wire into its panels ----
        var ui = GamePlayHud.Build(scene, current);

        // ---- the player ----
        var skinsBoy = Palette.SkinTones("Boy");
        var skinsGirl = Palette.SkinTones("Girl");
        var outfits = Palette.Outfits();

        var player = scene.Create("Player", null, home.PlayerStart, home.PlayerStartYaw);
        player.Tag = Tags.Player;
        player.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.7f, 1.8f, 0.7f), Center = new Vector3(0, 0.9f, 0) });
        player.AddComponent(new Rigidbody { IsKinematic = true });

        var boy = Figures.BuildPerson(scene, player, "BoyBody", female: false, skinsBoy[0], outfits[0], Palette.Trousers);
        var girl = Figures.BuildPerson(scene, player, "GirlBody", female: true, skinsGirl[0], outfits[0], Palette.Trousers);
        boy.MatchParts();
        girl.MatchParts();
        boy.Root.SetActive(false);
        girl.Root.SetActive(false);
        // One outfit for whichever body is shown: the girl's shirt follows the one the chain dresses.
        player.AddComponent(new MatchMaterial { Source = boy.Shirt, Targets = new[] { girl.Shirt } });

        var clothObjects = BuildOutfitItems(scene, player);
        player.AddComponent(new CharacterLooks { Characters = CharacterContent.LoadDefault(scene.App.Log), Bodies = [boy, girl], OutfitCap = clothObjects[0] });

        var cameraObject = scene.Create("PlayerCamera", player);
        var sky = SkyFor(current);
        cameraObject.AddComponent(new Camera { Background = sky });
        var follow = cameraObject.AddComponent(new FollowCamera { Target = player });
        var fader = cameraObject.AddComponent(new OccluderFader { Target = player });

        player.AddComponent(new CharacterMover
        {
            ControlPanel = ui.MovementPanel,
            Camera = follow,
            Forward = ui.WalkUp,
            Back = ui.WalkDown,
            Left = ui.WalkLeft,
            Right = ui.WalkRight,
        });
        // Anywhere in the car's zone is near enough to get in, whichever side the player came from.
        // A bus stop has no car to get into, so there the look round for one is never needed.
        bool hasCar = current?.CarIsBusStop != true;
        player.AddComponent(new VehicleEntryCheck
        {
            EnterRequested = () => hasCar && CarTriggerScript.CarEnterCheck,
            MayEnter = () => hasCar && CarTriggerScript.CarEnterCheck,
            AroundDistance = 3.2f,
        });

        var arrowsRoot = scene.Create("RouteArrows", player, new Vector3(0, 2.35f, 0));
        player.AddComponent(new ArrowOutOfTheWay { Arrows = arrowsRoot });
        fader.AlsoKeep = arrowsRoot;

        // ---- every level's object group ----
        var groupsRoot = scene.Create("LevelGroups", world);
        var groups = new GameObject[levels.Count];
        var walkingArrows = new GameObject[levels.Count];
        var carArrows = new GameObject[levels.Count];
        var routes = new DirectionArrowScript[levels.Count];
        var chain = player.AddComponent(new PlayerCustomScript
        {
            ClothChangeButton = ui.ClothChangeButton,
            CarControlPanel = ui.CarPanel,
            PlayerMovementPanel = ui.MovementPanel,
            BoyClothRenderer = boy.Shirt,
            BoyChangeClothMaterial = outfits,
            ClothObject = clothObjects,
        });
        var switcherObject = scene.Create("LevelSwitcher");
        var switcher = switcherObject.AddComponent(new LevelCompleteFailScript());
        chain.levelCompleteFailScript = switcher;

        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var group = scene.Create($"Level{level.Number}", groupsRoot);
            groups[i] = group;
            group.AddComponent(new PlayAreaGuard { Player = player, PlayArea = TownBuilder.PlayArea(level) });
            var goals = BuildGoals(scene, group, level);
            var meetPoints = level.MeetPoints.Select((m, k) => scene.Create($"MeetPoint{k + 1}", group, m.Spot.Position, m.Spot.Yaw)).ToArray();
            goals[3].Position = meetPoints[0].Position;

            var arrow = BuildArrow(scene, arrowsRoot, $"Arrow{level.Number}", Color.FromHex("ffd23f"));
            walkingArrows[i] = arrow;
            routes[i] = arrow.AddComponent(new DirectionArrowScript { FinalPoint = goals, MeetPoints = meetPoints });

            if (level.CarIsBusStop)
            {
                // No car in these levels: an empty stand-in keeps the per-level arrays whole.
                carArrows[i] = scene.Create("NoCarArrow", group);
                carArrows[i].SetActive(false);
            }
            else
            {
                carArrows[i] = BuildCar(scene, group, level, goals[2], chain, switcher, player, ui);
            }
        }
        chain.directionArrowScript1 = routes;
        switcher.GamePlayLevels = groups;
        switcher.PlayerDirectionArrow = walkingArrows;
        switcher.CarDirectionArrows = carArrows;

        // ---- the sleeper and the bedroom view ----
        var bedroomCamera = scene.Create("BedroomCamera", world, home.PlayerStart + new Vector3(3.2f, 2.8f, 3.2f));
        bedroomCamera.AddComponent<Camera>();
        var watch = bedroomCamera.AddComponent(new SleeperBuilder.WatchSleeper { RoomCentre = home.Root.Position });

        var sleepers = new[]
        {
            SleeperBuilder.Build(scene, world, "SleeperUnderBlanket", player, follow, ui, skinsBoy[0], skinsGirl[0], boy.Skin, girl.Skin, blanket: true, home.Root.Position),
            SleeperBuilder.Build(scene, world, "SleeperCurledUp", player, follow, ui, skinsBoy[0], skinsGirl[0], boy.Skin, girl.Skin, blanket: false, home.Root.Position),
        };

        var managerObject = scene.Create("GameManager");
        var controller = managerObject.AddComponent(new GameControllerScript
        {
            BoyBodyColor = skinsBoy,
            Girl1_3BodyColor = skinsGirl,
            Girl2BodyColor = skinsGirl,
            Boyrenderer = boy.Skin,
            Girl1_3renderer = new[] { girl.Skin },
            Girl2renderer = Array.Empty<MeshRenderer>(),
            PlayerBody = new[] { boy.Root, girl.Root },
            PlayerObjectsThings = player,
            SleepingObject = sleepers.Select(s => s.Root).ToArray(),
            Anim = sleepers.Select(s => s.Animator).ToArray(),
            SleepingObjectTransform = home.SleepSpots.ToArray(),
        });
        foreach (var s in sleepers) s.Root.SetActive(false);
        watch.Sleepers = sleepers.Select(s => s.Root).ToArray();
        ui.AlarmButton.OnClick(() =>
        {
            controller.AlarmButtonFunction();
            ui.AlarmButton.GameObject.SetActive(false);
        });

        foreach (var partner in scene.FindObjectsOfType<AnimatedCharacterScript2>(includeInactive: true)) partner.gameControllerScript ??= controller;

        var manager = managerObject.AddComponent(new GameManager
        {
            PausePanel = ui.PausePanel,
            GamePlayPanel = ui.GamePlayPanel,
            GameOverPanel = ui.GameOverPanel,
            LevelCompletePanel = ui.LevelCompletePanel,
            WaitPanel = ui.WaitPanel,
            NextLevelButton = ui.NextLevelButton,
            messagePanel = ui.MessagePanel,
            LevelsMessagesText = ui.MessageText,
            Messages = levels.Select(Strings.BriefingOf).ToArray(),
            TimerText = ui.TimerText,
            LevelTime = levels.Select(l => l.TimeLimit).ToArray(),
            LossReasonText = ui.LossReasonText,
        });
        ui.Wire(manager, chain);
        managerObject.AddComponent(new LevelStarsRecorder { Manager = manager });
        FrontEndScenes.AddMusic(scene);

        managerObject.AddComponent(new LabelSightLines { Root = world, Player = player });
        FirstDayKeys.Build(scene, ui.PlayControls, player);

        managerObject.AddComponent(new WalkUntilSeated
        {
            Player = player,
            PlayerMovementPanel = ui.MovementPanel,
            CarControlPanel = ui.CarPanel,
        });

        ui.GuideStrip.Guide = managerObject.AddComponent(new WayGuide
        {
            Level = current,
            Chain = chain,
            Player = player,
            ShownWith = [ui.MovementPanel, ui.CarPanel],
        });

        managerObject.AddComponent(new ObjectiveHint
        {
            Target = ui.ObjectiveText,
            Chain = chain,
            BusStopLevel = current?.CarIsBusStop ?? false,
        });

        // ---- the closing scenes and the chat at the meeting point ----
        var director = EndingStageBuilder.Build(scene, world,
            level => StageFor(levels, level),
            level => levels.FirstOrDefault(l => l.Number == level)?.MeetPoints.Count ?? 1,
            ui.CoverPanel, ui.FadeImage, ui.GamePlayPanel, player, chain, controller);
        chain.ChatPanel = ui.ChatPanels;
        ChatPanelBuilder.Wire(ui.ChatPanels, director);
        // Made after the camera, so it turns the view the walking camera has just placed.
        scene.Create("ChatFraming").AddComponent(new Story.ChatFraming { Panels = ui.ChatPanels, Player = player, Chain = chain });
        if (EndingPreview.Ending != 0) scene.Create("EndingPreview").AddComponent(new EndingPreviewScript { Director = director, Chain = chain });

    }

    /// <summary>The sky behind a level: daylight blue, warming towards dusk as the town's sun sinks.</summary>
    private static Color SkyFor(LevelData? level)
    {
        var day = new Color(0.55f, 0.75f, 0.95f);
        if (level is null) return day;
        float sun = level.Town.Sun.Intensity;
        var duskSky = Color.FromHex("e9a07c");
        if (sun < 0.6f) return Color.Lerp(duskSky, Color.FromHex("2a3358"), Math.Clamp((0.6f - sun) / 0.2f, 0f, 1f));
        return Color.Lerp(day, duskSky, Math.Clamp((1.0f - sun) / 0.4f, 0f, 1f));
    }

    /// <summary>
    /// Where a level's closing scenes are staged: on sets of their own, beyond the far edge of every
    /// town, so no house or passer-by of the town walks into a shot.
    /// </summary>
    private static Vector3 StageFor(IReadOnlyList<LevelData> levels, int level) => new(0, 0, -1500);

    // ---------------------------------------------------------------- goals

    /// <summary>The four glowing goal markers: clothes, car, car park, and the meeting marker that carries the "Meet" volume.</summary>
    private static GameObject[] BuildGoals(Scene scene, GameObject group, LevelData level)
    {
        var goalsRoot = scene.Create("Goals", group);
        var glow = new Material("GoalGlow", Color.FromHex("41e0a2"), glow: 0.8f) { Pulse = true };
        var meetGlow = new Material("MeetGlow", Color.FromHex("ff6f9c"), glow: 0.8f) { Pulse = true };
        var spots = new[] { level.Clothes, level.Car, level.CarPark, level.MeetPoints[0].Spot };
        var names = new[] { "ClothesGoal", "CarGoal", "CarParkGoal", "MeetGoal" };
        var goals = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var goal = scene.Create(names[i], goalsRoot, spots[i].Position, spots[i].Yaw);
            var ring = Figures.Part(scene, goal, "Ring", PrimitiveMesh.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(2.6f, 0.05f, 2.6f), i == 3 ? meetGlow : glow);
            ring.GetComponent<MeshRenderer>()!.CastsShadow = false;
            var beacon = Figures.Part(scene, goal, "Beacon", PrimitiveMesh.Cone, new Vector3(0, 3.2f, 0), new Vector3(0.6f, 0.8f, 0.6f), i == 3 ? meetGlow : glow);
            beacon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            goal.AddComponent(new Bob());
            goals[i] = goal;
        }
        var meet = goals[3];
        meet.Tag = Tags.Meet;
        meet.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.6f, 2.5f, 2.6f), Center = new Vector3(0, 1.25f, 0) });
        // The partner waits on the marker, facing the way the player will come from.
        // The date wears the outfit the level drew for the partner, as in the closing scenes.
        new StageCast(scene, null, null).Partner(meet, new Placing(new Vector3(0, 0, 0.9f), 180, ActorPose.Stand) { Mood = Mouth.Smile })
            .AddComponent(new TalksInChat());
        return goals;
    }

    /// <summary>A gently bobbing beacon, so goal markers catch the eye.</summary>
    private sealed class Bob : Component
    {
        private GameObject? _beacon;
        protected override void Start() => _beacon = GameObject.FindChild("Beacon");
        protected override void Update()
        {
            if (_beacon is null || App.Services.Display.ReducedMotion) return;
            _beacon.LocalPosition = new Vector3(0, 3.2f + 0.25f * MathF.Sin(Time.TimeSinceStart * 2.4f), 0);
        }
    }

    /// <summary>
    /// A flat arrow lying level over the player's head: a shaft and a broad head of two slanted
    /// bars. Seen from the camera above and behind, it reads as an arrow whichever way it points,
    /// even straight towards or away from the camera.
    /// </summary>
    private static GameObject BuildArrow(Scene scene, GameObject parent, string name, Color color)
    {
        var arrow = scene.Create(name, parent);
        var mat = new Material(name, color, glow: 0.6f);
        Figures.Part(scene, arrow, "Shaft", PrimitiveMesh.Box, new Vector3(0, 0, -0.15f), new Vector3(0.18f, 0.06f, 0.9f), mat);
        foreach (int side in new[] { -1, 1 })
        {
            var bar = Figures.Part(scene, arrow, side < 0 ? "HeadLeft" : "HeadRight", PrimitiveMesh.Box,
                new Vector3(side * 0.17f, 0, 0.2f), new Vector3(0.18f, 0.06f, 0.6f), mat);
            bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * MathF.PI / 4);
        }
        foreach (var r in arrow.Children) r.GetComponent<MeshRenderer>()!.CastsShadow = false;
        arrow.AddComponent(new ArrowFacesViewer());
        return arrow;
    }

    // ---------------------------------------------------------------- the car

    private static GameObject BuildCar(Scene scene, GameObject group, LevelData level, GameObject parkMarker, PlayerCustomScript chain,
        LevelCompleteFailScript switcher, GameObject player, GamePlayHud ui)
    {
        var paint = new Material($"CarPaint{level.Number}", CarColours[level.Number % CarColours.Length]);
        var car = Figures.BuildCar(scene, group, "Car", paint).Root;
        car.LocalPosition = level.Car.Position;
        car.LocalRotation = GameObject.YawRotation(level.Car.Yaw);
        var body = car.AddComponent(new Rigidbody());
        car.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.5f, 4.3f), Center = new Vector3(0, 0.8f, 0) });

        var driveSetup = scene.Create("CarController", car);
        var chase = scene.Create("CarCamera", car);
        chase.AddComponent(new Camera { Background = SkyFor(level) });
        chase.AddComponent(new ChaseCamera { Target = car });
        // Trees and houses between the chase camera and the car fade too, as on foot.
        chase.AddComponent(new OccluderFader { Target = car, Heights = [0.4f, 1.4f] });
        chase.SetActive(false);

        car.AddComponent(new VehicleController
        {
            DriveSetup = driveSetup,
            CarCamera = chase,
            Dashboard = ui.Dashboard,
            ControlPanel = ui.CarPanel,
            Gas = ui.Gas,
            Brake = ui.Brake,
            Left = ui.SteerLeft,
            Right = ui.SteerRight,
            // Out on the left and a little ahead, so the player stands inside the car park after parking.
            GetOutOffset = new Vector3(-3f, 0, 3f),
            // A tight circle at a crawl, so a car against a post can be steered off it, and a
            // wider one at speed, so a tap of the wheel at 40 km/h is not a hairpin.
            MinTurnRadius = 3.6f,
            CreepSteerRate = 22f,
            TopSpeedSteerShare = 0.6f,
            SteerGrip = 6f,
            ExitRequested = () => CarTriggerScript.CarExitCheck,
            // However the car came in, the player steps out inside the car park's volume, so the
            // player's own car-park row runs and walking comes back.
            GetOutAllowed = TownBuilder.CarParkVolume(level).Inflate(-0.6f).Contains,
        });
        car.AddComponent(new CarTriggerScript
        {
            CarController = driveSetup,
            PlayerMovementController = player,
            levelCompeteFailScript = switcher,
            playerCustomScript = chain,
            CarRigidBody = body,
            CarPark = level.CarPark,
        });
        car.AddComponent(new CarRigidBodyScript());
        var recovery = car.AddComponent(new CarRecovery
        {
            Vehicle = car.GetComponent<VehicleController>()!,
            ResetButton = ui.ResetCarButton,
            Roads = level.Town.Roads,
            ParkPoint = level.CarPark.Position,
            ParkEntrance = level.CarParkEntrance,
            Yards = TownBuilder.CarYards(level),
            PlayArea = TownBuilder.PlayArea(level),
        });
        ui.ResetCarButton.GetComponent<Button>()!.OnClick(() =>
        {
            if (recovery.IsActiveAndEnabled) recovery.OnClickResetCar();
        });
        car.AddComponent(new Speedometer { Target = ui.SpeedText, Car = body });

        var arrow = BuildArrow(scene, car, "CarArrow", Color.FromHex("5ad1ff"));
        arrow.LocalPosition = new Vector3(0, 2.6f, 0);
        arrow.AddComponent(new CarDirectionArrowScript { ParkPoint = parkMarker });
        return arrow;
    }

    private static readonly Color[] CarColours =
    {
        Color.FromHex("c8283c"), Color.FromHex("2d6cc0"), Color.FromHex("f2c230"), Color.FromHex("3b9b5a"),
        Color.FromHex("eeeeee"), Color.FromHex("7d3fa8"), Color.FromHex("e0762a"), Color.FromHex("30363f"),
    };

    // ---------------------------------------------------------------- player's things

    /// <summary>The three outfits' extra pieces: a cap, a scarf and a flower.</summary>
    internal static GameObject[] BuildOutfitItems(Scene scene, GameObject player)
    {
        var root = scene.Create("Outfits", player);
        var cap = Figures.Cap(scene, root, "Cap", new Material("CapRed", Color.FromHex("d23a3a")));
        var scarf = scene.Create("Scarf", root);
        Figures.Part(scene, scarf, "Wrap", PrimitiveMesh.Cylinder, new Vector3(0, 1.36f, 0), new Vector3(0.4f, 0.1f, 0.36f), new Material("ScarfBlue", Color.FromHex("f5f0e6")));
        Figures.Part(scene, scarf, "Tail", PrimitiveMesh.Box, new Vector3(0.1f, 1.2f, 0.18f), new Vector3(0.09f, 0.3f, 0.04f), new Material("ScarfBlue", Color.FromHex("f5f0e6")));
        var flower = scene.Create("Flower", root);
        Figures.Part(scene, flower, "Bloom", PrimitiveMesh.Sphere, new Vector3(0.16f, 1.3f, 0.2f), new Vector3(0.12f, 0.12f, 0.12f), new Material("Bloom", Color.FromHex("ff4f8b"), glow: 0.3f));
        var items = new[] { cap, scarf, flower };
        foreach (var item in items) item.SetActive(false);
        return items;
    }
}
