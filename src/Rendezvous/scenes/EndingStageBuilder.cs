using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>
/// Builds the stage of the closing scenes: the director, every scene group it switches and every
/// marker it places groups at, each named after the director's field. A group is a little shot: a
/// sign saying what it shows, a figure or two, a prop or two, and a camera of its own that takes
/// over the view while the group is on.
/// </summary>
public static class EndingStageBuilder
{
    public const string DirectorName = "SceneDirector";
    public const string ShotCameraName = "ShotCamera";

    // Where things stand around a level's stage. Groups of one level stand in a row; the shared
    // groups come to the car, dance and purpose markers at the row's ends and behind it.
    private static readonly Vector3 CarOffset = new(-22, 0, 10);
    private const float CarYaw = 90;
    private static readonly Vector3 DanceOffset = new(22, 0, 10);
    private const float DanceYaw = -90;
    private static readonly Vector3 PurposeOffset = new(0, 0, 22);
    private const float PurposeYaw = 180;

    private static Vector3 SlotOffset(float slot) => new(-12 + 8 * slot, 0, 10);
    private static Vector3 MeetSpotOffset(int m) => new(-12 + 8 * m, 0, 34);

    public static FadePanelScript Build(Scene scene, GameObject? parent, Func<int, Vector3> levelStage, Func<int, int> meetPointCount,
        GameObject coverPanel, Image fadePanelImage, GameObject gamePlayPanel, GameObject player, PlayerCustomScript playerCustomScript)
    {
        var root = scene.Create(DirectorName, parent);
        var d = root.AddComponent(new FadePanelScript
        {
            playerCustomScript = playerCustomScript,
            DuringAnimationFadePanel = coverPanel,
            FadePanelImage = fadePanelImage,
            GamePlayPanel = gamePlayPanel,
            Player = player,
        });
        var s = new Stage(scene, root, levelStage, meetPointCount, PlayingLevel());

        // ---- shared groups, built at the origin and brought to a level's marker when shown ----
        d.AllPurposeScene = s.Shared(nameof(d.AllPurposeScene), "Going separate ways", s.PartingCouple, s.StreetLamp);
        d.AllCarScene = s.Shared(nameof(d.AllCarScene), "Car ride", new Vector3(-5.5f, 2.4f, 4.5f), s.CarWithCouple);
        d.AllPartyDance = s.Shared(nameof(d.AllPartyDance), "Party dance", s.DancingCouple, s.DiscoBall, s.Speakers);

        // ---- one group per meeting place; the groups of one place stand together ----
        d.CofeScene = s.PerMeet(nameof(d.CofeScene), [1, 4, 5, 6, 13], "Coffee together", s.CoupleAtCafeTable);
        d.CofeSceneFriends = s.PerMeet(nameof(d.CofeSceneFriends), [4, 13], "Friends at the next table", s.FriendsAtCafeTable);
        d.Lunch = s.PerMeet(nameof(d.Lunch), [5], "Quick lunch", s.LunchCounter);
        d.Meat = s.PerMeet(nameof(d.Meat), [5], "Dinner at the grill", s.Grill);
        d.Cofe = s.PerMeet(nameof(d.Cofe), [1, 5, 6, 13], "The cafe", s.CafeFront);

        // ---- level 1 ----
        d.BothGoingToClassLevel1 = s.Group(nameof(d.BothGoingToClassLevel1), 1, 1, "Off to class", s.WalkingCouple, s.Backpacks, s.Noticeboard);
        d.PurposeTransformLevel1 = s.PurposeMarker(nameof(d.PurposeTransformLevel1), 1);
        d.GoToCofeLevel1Walk = s.Group(nameof(d.GoToCofeLevel1Walk), 1, 0, "Walking to the cafe", s.WalkingCouple, s.Signpost);
        // ---- level 2 ----
        d.GoWithFriendsLevel2 = s.Group(nameof(d.GoWithFriendsLevel2), 2, 0, "Off with friends instead", s.PartnerWithFriends, s.StreetLamp);
        d.PurposeTransformLevel2 = s.PurposeMarker(nameof(d.PurposeTransformLevel2), 2);
        d.CarTransformLevel2 = s.CarMarker(nameof(d.CarTransformLevel2), 2);
        d.DanceTransformLevel2 = s.DanceMarker(nameof(d.DanceTransformLevel2), 2);
        // ---- level 3 ----
        d.CarTransformLevel3 = s.CarMarker(nameof(d.CarTransformLevel3), 3);
        d.SitLevel3 = s.Group(nameof(d.SitLevel3), 3, 0, "Sitting together", s.CoupleOnBench);
        d.DanceTransformLevel3 = s.DanceMarker(nameof(d.DanceTransformLevel3), 3);
        d.PlayGameLevel3 = s.Group(nameof(d.PlayGameLevel3), 3, 1, "Playing video games", s.GamerOnSofa, s.Television);
        // ---- level 4 ----
        d.WalkFrinedLevel4 = s.Group(nameof(d.WalkFrinedLevel4), 4, 0, "Walking together", s.WalkingCouple, s.Tree);
        d.MuseumWatchLevel4 = s.Group(nameof(d.MuseumWatchLevel4), 4, 1, "Museum", s.CoupleFacingWall, s.Paintings);
        d.MovieLevel4 = s.Group(nameof(d.MovieLevel4), 4, 2, "At the movies", s.CoupleOnBench, s.CinemaScreen);
        // ---- level 5 ----
        d.CarTransformLevel5 = s.CarMarker(nameof(d.CarTransformLevel5), 5);
        // ---- level 6 ----
        d.CarTransformLevel6 = s.CarMarker(nameof(d.CarTransformLevel6), 6);
        d.WalkLevel6 = s.Group(nameof(d.WalkLevel6), 6, 0, "Walking through the shops", s.WalkingCouple, s.ShopFront);
        // The bags belong in the hands of the walking couple, so they stand in the same spot.
        d.ShoppingBagLevel6 = s.Group(nameof(d.ShoppingBagLevel6), 6, 0, "Shopping bags", signHeight: 2.5f, s.ShoppingBags);
        // ---- level 7 ----
        d.CarTransformLevel7 = s.CarMarker(nameof(d.CarTransformLevel7), 7);
        d.DanceTransformLevel7 = s.DanceMarker(nameof(d.DanceTransformLevel7), 7);
        // Night falls over the party, so it waits where the party is placed.
        d.NightSceneLevel7 = s.GroupAt(nameof(d.NightSceneLevel7), s.StageOf(7) + DanceOffset, DanceYaw, "Late at night", 4.2f, s.Moon);
        // ---- level 8 ----
        d.CarTransformLevel8 = s.CarMarker(nameof(d.CarTransformLevel8), 8);
        d.DanceTransformLevel8 = s.DanceMarker(nameof(d.DanceTransformLevel8), 8);
        d.BirthdayPartyLevel8 = s.Group(nameof(d.BirthdayPartyLevel8), 8, 0, "Birthday party", s.CoupleBehindTable, s.Cake, s.Balloons);
        // ---- level 9 ----
        d.SunLight = s.Sun(nameof(d.SunLight), s.StageOf(9) + SlotOffset(1.5f) + new Vector3(0, 12, 0));
        d.CarTransformLevel9 = s.CarMarker(nameof(d.CarTransformLevel9), 9);
        d.DanceinCarLevel9 = s.Group(nameof(d.DanceinCarLevel9), 9, 0, "Dancing in the car", new Vector3(-5.5f, 2.4f, 4.5f), s.CarWithCouple, s.MusicNotes);
        d.PurposeTransformLevel9 = s.PurposeMarker(nameof(d.PurposeTransformLevel9), 9);
        d.WalkLevel9 = s.Group(nameof(d.WalkLevel9), 9, 1, "Walking home", s.WalkingCouple, s.StreetLamp);
        d.SitLevel9 = s.Group(nameof(d.SitLevel9), 9, 2, "Sitting in the dark", s.CoupleOnBench);
        // ---- level 10 ----
        d.GiveThingLevel10 = s.Group(nameof(d.GiveThingLevel10), 10, 0, "A gift", s.Couple, s.Gift);
        d.PurposeTransformLevel10 = s.PurposeMarker(nameof(d.PurposeTransformLevel10), 10);
        d.LostItemLevel10 = s.Group(nameof(d.LostItemLevel10), 10, 1, "Something got lost", s.SearchingPlayer, s.DroppedBag);
        d.LostItemDanceLevel10 = s.Group(nameof(d.LostItemDanceLevel10), 10, 2, "Dancing without it", s.DancingCouple, s.Speakers);
        // ---- level 11 ----
        d.CarTransformLevel11 = s.CarMarker(nameof(d.CarTransformLevel11), 11);
        d.WalkSceneLevel11 = s.Group(nameof(d.WalkSceneLevel11), 11, 0, "Walking home together", s.WalkingCouple, s.House);
        d.StudySceneLevel11 = s.Group(nameof(d.StudySceneLevel11), 11, 1, "Studying alone", s.StudentAtDesk, s.Books);
        d.WeatherLevel11 = s.Group(nameof(d.WeatherLevel11), 11, 2, "Caught in the rain", s.Couple, s.RainCloud, s.Umbrella);
        // ---- level 12 ----
        d.StudySceneLeve12 = s.Group(nameof(d.StudySceneLeve12), 12, 0, "Study session", s.CoupleAtDesk, s.Books);
        d.NotStudyLevel12 = s.Group(nameof(d.NotStudyLevel12), 12, 1, "Skipping the books", s.Couple, s.Ball);
        // The friend joins the study session, at its desk.
        d.OtherFriendLevel12 = s.Group(nameof(d.OtherFriendLevel12), 12, 0, "A friend joins", signHeight: 2.5f, s.FriendAtDesk);
        // ---- level 13 ----
        d.CarTransformLevel13 = s.CarMarker(nameof(d.CarTransformLevel13), 13);
        d.DanceTransformLevel13 = s.DanceMarker(nameof(d.DanceTransformLevel13), 13);
        d.InvitationLevel13 = s.Group(nameof(d.InvitationLevel13), 13, 0, "An invitation", s.Couple, s.InvitationCard);
        // ---- level 14 ----
        d.CarTransformLevel14 = s.CarMarker(nameof(d.CarTransformLevel14), 14);
        d.SitonBeachLevel14 = s.Group(nameof(d.SitonBeachLevel14), 14, 0, "On the beach", s.Sand, s.CoupleOnTowel, s.BeachUmbrella);
        d.SitDiscussionLevel14 = s.Group(nameof(d.SitDiscussionLevel14), 14, 1, "A serious talk", s.CoupleAcrossTable);
        // ---- level 15 ----
        d.CollegeEnterWalkLevel15 = s.Group(nameof(d.CollegeEnterWalkLevel15), 15, 0, "Walking into college", s.WalkingCouple, s.CollegeGate);
        d.SitDiscussionLevel15 = s.Group(nameof(d.SitDiscussionLevel15), 15, 1, "A serious talk", s.CoupleAcrossTable);
        d.CutCakeLevel15 = s.Group(nameof(d.CutCakeLevel15), 15, 2, "Cutting the cake", s.CoupleBehindTable, s.Cake);
        d.DanceTransformLevel15 = s.DanceMarker(nameof(d.DanceTransformLevel15), 15);
        d.InsideCollegeDanceLevel15 = s.Group(nameof(d.InsideCollegeDanceLevel15), 15, 3, "College dance", s.DancingCouple, s.Friends, s.DiscoBall);
        // ---- level 16 ----
        d.CarTransformLevel16 = s.CarMarker(nameof(d.CarTransformLevel16), 16);
        d.DanceTransformLevel16 = s.DanceMarker(nameof(d.DanceTransformLevel16), 16);
        d.SurprisePartyLevel16 = s.Group(nameof(d.SurprisePartyLevel16), 16, 0, "Surprise party", s.PartnerWithFriends, s.Balloons, s.Gift);
        d.SitDiscussionLevel16 = s.Group(nameof(d.SitDiscussionLevel16), 16, 1, "A serious talk", s.CoupleAcrossTable);
        d.SitMangoEatLevel16 = s.Group(nameof(d.SitMangoEatLevel16), 16, 2, "Sharing mangoes", s.CoupleAcrossTable, s.Mangoes);
        // ---- level 17 ----
        d.CarTransformLevel17 = s.CarMarker(nameof(d.CarTransformLevel17), 17);
        d.StandTalkLevel17 = s.Group(nameof(d.StandTalkLevel17), 17, 0, "Talking on the street", s.Couple, s.StreetLamp);
        d.SitTalkLevel17 = s.Group(nameof(d.SitTalkLevel17), 17, 1, "Sitting and talking", s.CoupleOnBench, s.Tree);
        // ---- level 18 ----
        d.StandTalkLeve18 = s.Group(nameof(d.StandTalkLeve18), 18, 0, "Talking", s.Couple, s.Tree);
        d.DanceLevel18 = s.Group(nameof(d.DanceLevel18), 18, 1, "Dancing", s.DancingCouple, s.Speakers);
        d.SitDiscussionLevel18 = s.Group(nameof(d.SitDiscussionLevel18), 18, 2, "A serious talk", s.CoupleAcrossTable);
        // ---- level 19 ----
        d.CarTransformLevel19 = s.CarMarker(nameof(d.CarTransformLevel19), 19);
        d.DanceTransformLevel19 = s.DanceMarker(nameof(d.DanceTransformLevel19), 19);
        d.SitTalkLevel19 = s.Group(nameof(d.SitTalkLevel19), 19, 0, "Sitting and talking", s.CoupleOnBench, s.StreetLamp);
        // ---- level 20 ----
        d.WeddingPartyDanceLevel20 = s.Group(nameof(d.WeddingPartyDanceLevel20), 20, 0, "Wedding dance", s.WeddingCouple, s.WeddingArch);
        d.SitShareAlbumLevel20 = s.Group(nameof(d.SitShareAlbumLevel20), 20, 1, "Sharing the wedding album", s.CoupleOnBench, s.Album);
        d.SitDiscussionLevel20 = s.Group(nameof(d.SitDiscussionLevel20), 20, 2, "A serious talk", s.CoupleAcrossTable);

        return d;
    }

    // The scene is built afresh for every play of a level, so the level stored now is the one played.
    private static int PlayingLevel() => Preferences.Instance.Level;

    /// <summary>Builds groups and markers and dresses them; one per director build.</summary>
    private sealed class Stage
    {
        private static readonly Vector3 DefaultEye = new(0, 2.4f, -7f);
        private static readonly Vector3 MeetEye = new(0, 3.2f, -9.5f);
        private static readonly Vector3 LookAtHeight = new(0, 1.1f, 0);

        private readonly Scene _scene;
        private readonly GameObject _root;
        private readonly Func<int, Vector3> _levelStage;
        private readonly Func<int, int> _meetPointCount;
        private readonly int _playing;

        private readonly Material _skin = new("StageSkin", Color.FromHex("e8b896"));
        private readonly Material _player = new("StagePlayer", Color.FromHex("3a7bd5"));
        private readonly Material _partner = new("StagePartner", Color.FromHex("e0607e"));
        private readonly Material _friend = new("StageFriend", Color.FromHex("4caf50"));
        private readonly Material _friend2 = new("StageFriend2", Color.FromHex("f39c12"));
        private readonly Material _staff = new("StageStaff", Color.FromHex("eeeeee"));
        private readonly Material _wood = new("StageWood", Color.FromHex("8b5a2b"));
        private readonly Material _metal = new("StageMetal", Color.FromHex("5b6470"));
        private readonly Material _dark = new("StageDark", Color.FromHex("26272b"));
        private readonly Material _paper = new("StagePaper", Color.FromHex("f5f0e6"));
        private readonly Material _carPaint = new("StageCarPaint", Color.FromHex("c0392b"));
        private readonly Material _glass = new("StageGlass", Color.FromHex("9fc7dc80"), glow: 0.15f);
        private readonly Material _tyre = new("StageTyre", Color.FromHex("1e1e1e"));
        private readonly Material _cake = new("StageCake", Color.FromHex("f7d9e3"));
        private readonly Material _icing = new("StageIcing", Color.FromHex("ffffff"));
        private readonly Material _flame = new("StageFlame", Color.FromHex("ffb020"), glow: 1f);
        private readonly Material _screen = new("StageScreen", Color.FromHex("cfe8ff"), glow: 0.9f);
        private readonly Material _sand = new("StageSand", Color.FromHex("e9d8a6"));
        private readonly Material _moon = new("StageMoon", Color.FromHex("f4f1d0"), glow: 1f);
        private readonly Material _sun = new("StageSun", Color.FromHex("ffd54a"), glow: 1f);
        private readonly Material _lamp = new("StageLamp", Color.FromHex("fff3c4"), glow: 1f);
        private readonly Material _balloonRed = new("StageBalloonRed", Color.FromHex("e53935"));
        private readonly Material _balloonYellow = new("StageBalloonYellow", Color.FromHex("fdd835"));
        private readonly Material _balloonBlue = new("StageBalloonBlue", Color.FromHex("1e88e5"));
        private readonly Material _mango = new("StageMango", Color.FromHex("ffb300"));
        private readonly Material _meat = new("StageMeat", Color.FromHex("8d3b2a"));
        private readonly Material _wall = new("StageWall", Color.FromHex("d7ccc8"));
        private readonly Material _awning = new("StageAwning", Color.FromHex("c62828"));
        private readonly Material _leaf = new("StageLeaf", Color.FromHex("388e3c"));
        private readonly Material _cloud = new("StageCloud", Color.FromHex("90a4ae"));
        private readonly Material _white = new("StageWhite", Color.FromHex("fafafa"));
        private readonly Material _suit = new("StageSuit", Color.FromHex("263238"));
        private readonly Material _disco = new("StageDisco", Color.FromHex("d1c4e9"), glow: 0.8f) { Pulse = true };
        private readonly Material _note = new("StageNote", Color.FromHex("ab47bc"), glow: 0.8f);

        public Stage(Scene scene, GameObject root, Func<int, Vector3> levelStage, Func<int, int> meetPointCount, int playing)
        {
            _scene = scene;
            _root = root;
            _levelStage = levelStage;
            _meetPointCount = meetPointCount;
            _playing = playing;
        }

        public Vector3 StageOf(int level) => _levelStage(level);

        // ---- groups and markers ----

        public GameObject Shared(string name, string caption, params Action<GameObject>[] dress) =>
            Shot(name, _root, Vector3.Zero, 0, caption, 3.1f, DefaultEye, dress);

        public GameObject Shared(string name, string caption, Vector3 eye, params Action<GameObject>[] dress) =>
            Shot(name, _root, Vector3.Zero, 0, caption, 3.1f, eye, dress);

        public GameObject Group(string name, int level, float slot, string caption, params Action<GameObject>[] dress) =>
            Shot(name, _root, _levelStage(level) + SlotOffset(slot), 0, caption, 3.1f, DefaultEye, dress);

        public GameObject Group(string name, int level, float slot, string caption, float signHeight, params Action<GameObject>[] dress) =>
            Shot(name, _root, _levelStage(level) + SlotOffset(slot), 0, caption, signHeight, DefaultEye, dress);

        public GameObject Group(string name, int level, float slot, string caption, Vector3 eye, params Action<GameObject>[] dress) =>
            Shot(name, _root, _levelStage(level) + SlotOffset(slot), 0, caption, 3.1f, eye, dress);

        public GameObject GroupAt(string name, Vector3 worldPosition, float yaw, string caption, float signHeight, params Action<GameObject>[] dress) =>
            Shot(name, _root, worldPosition, yaw, caption, signHeight, DefaultEye, dress);

        /// <summary>
        /// One group per meeting point, as children "Name0", "Name1"... of a folder "Name". They stand
        /// at the played level's stage when that level uses them, so its closing scene is in its town.
        /// </summary>
        public GameObject[] PerMeet(string name, int[] levels, string caption, Action<GameObject> dress)
        {
            int count = 4;
            foreach (int level in levels) count = Math.Max(count, _meetPointCount(level));
            int home = Array.IndexOf(levels, _playing) >= 0 ? _playing : levels[0];
            var folder = _scene.Create(name, _root);
            var groups = new GameObject[count];
            for (int m = 0; m < count; m++)
            {
                var where = _levelStage(home) + MeetSpotOffset(m);
                groups[m] = Shot(name + m, folder, where, 0, $"{caption} (meeting place {m + 1})", SignHeightFor(name), MeetEye, [dress]);
            }
            return groups;
        }

        // The groups of one meeting place show together, so their signs must not sit on each other.
        private static float SignHeightFor(string name) => name switch
        {
            "CofeScene" => 3.1f,
            "CofeSceneFriends" => 2.6f,
            _ => 4.4f,
        };

        public GameObject CarMarker(string name, int level) => Marker(name, _levelStage(level) + CarOffset, CarYaw);
        public GameObject DanceMarker(string name, int level) => Marker(name, _levelStage(level) + DanceOffset, DanceYaw);
        public GameObject PurposeMarker(string name, int level) => Marker(name, _levelStage(level) + PurposeOffset, PurposeYaw);

        private GameObject Marker(string name, Vector3 worldPosition, float yaw)
        {
            var marker = _scene.Create(name, _root);
            marker.Position = worldPosition;
            marker.Rotation = GameObject.YawRotation(yaw);
            return marker;
        }

        /// <summary>The sun over level 9's evening; it is the one group that is on until an ending turns it off.</summary>
        public GameObject Sun(string name, Vector3 worldPosition)
        {
            var sun = _scene.Create(name, _root);
            sun.Position = worldPosition;
            sun.AddComponent(new Light { Kind = LightKind.Point, Color = Color.FromHex("ffe0a0"), Intensity = 1.2f, Range = 40f });
            Part(sun, "Disc", PrimitiveMesh.Sphere, new Vector3(0, 8, 12), new Vector3(3, 3, 3), _sun);
            return sun;
        }

        private GameObject Shot(string name, GameObject parent, Vector3 worldPosition, float yaw, string caption, float signHeight,
            Vector3 eye, Action<GameObject>[] dress)
        {
            var group = _scene.Create(name, parent);
            group.Position = worldPosition;
            group.Rotation = GameObject.YawRotation(yaw);
            // Off before anything is added, so no camera inside ever counts as switched on.
            group.SetActive(false);

            var sign = _scene.Create("Sign", group, new Vector3(0, signHeight, 0));
            sign.AddComponent(new WorldLabel { Text = caption, Size = 22f, Color = Color.White, MaxDistance = 30f });

            foreach (var d in dress) d(group);

            var camera = _scene.Create(ShotCameraName, group, eye);
            camera.LookAt(group.TransformPoint(LookAtHeight));
            camera.AddComponent<Camera>();
            return group;
        }

        // ---- people ----

        private GameObject Figure(GameObject group, string name, Vector3 at, float yaw, Material shirt, bool seated = false, float scale = 1f)
        {
            var person = _scene.Create(name, group, at, yaw);
            person.LocalScale = new Vector3(scale);
            if (seated)
            {
                Part(person, "Body", PrimitiveMesh.Capsule, new Vector3(0, 0.78f, 0), new Vector3(0.5f, 0.36f, 0.45f), shirt);
                Part(person, "Legs", PrimitiveMesh.Box, new Vector3(0, 0.5f, 0.25f), new Vector3(0.42f, 0.16f, 0.5f), _metal);
                Part(person, "Head", PrimitiveMesh.Sphere, new Vector3(0, 1.38f, 0), new Vector3(0.38f, 0.4f, 0.38f), _skin);
            }
            else
            {
                // The same peg figure as in play, so the closing shots look like the people of the level.
                Figures.BuildPerson(_scene, person, "Look", female: name.StartsWith("Partner", StringComparison.Ordinal), _skin, shirt, Palette.Trousers);
            }
            return person;
        }

        public void Couple(GameObject g)
        {
            Figure(g, "Player", new Vector3(-0.6f, 0, 0), 90, _player);
            Figure(g, "Partner", new Vector3(0.6f, 0, 0), -90, _partner);
        }

        public void PartingCouple(GameObject g)
        {
            Figure(g, "Player", new Vector3(-1.8f, 0, 0), -90, _player);
            Figure(g, "Partner", new Vector3(1.8f, 0, 0), 90, _partner);
        }

        public void WalkingCouple(GameObject g)
        {
            Figure(g, "Player", new Vector3(-0.45f, 0, 0), 180, _player);
            Figure(g, "Partner", new Vector3(0.45f, 0, 0), 180, _partner);
        }

        public void DancingCouple(GameObject g)
        {
            Figure(g, "Player", new Vector3(-0.45f, 0, 0), 70, _player);
            Figure(g, "Partner", new Vector3(0.45f, 0, 0), -70, _partner);
        }

        public void WeddingCouple(GameObject g)
        {
            Figure(g, "Player", new Vector3(-0.45f, 0, 0), 70, _suit);
            Figure(g, "Partner", new Vector3(0.45f, 0, 0), -70, _white);
        }

        public void CoupleFacingWall(GameObject g)
        {
            Figure(g, "Player", new Vector3(-0.5f, 0, 0), 0, _player);
            Figure(g, "Partner", new Vector3(0.5f, 0, 0), 0, _partner);
        }

        public void PartnerWithFriends(GameObject g)
        {
            Figure(g, "Partner", new Vector3(0, 0, 0), 180, _partner);
            Figure(g, "Friend", new Vector3(-0.9f, 0, 0.2f), 160, _friend);
            Figure(g, "Friend2", new Vector3(0.9f, 0, 0.2f), 200, _friend2);
        }

        public void Friends(GameObject g)
        {
            Figure(g, "Friend", new Vector3(-2.2f, 0, 1.2f), 150, _friend);
            Figure(g, "Friend2", new Vector3(2.2f, 0, 1.2f), 210, _friend2);
        }

        public void SearchingPlayer(GameObject g) => Figure(g, "Player", new Vector3(-0.5f, 0, 0), 150, _player);

        public void CoupleOnBench(GameObject g)
        {
            Bench(g, new Vector3(0, 0, 0.2f));
            Figure(g, "Player", new Vector3(-0.45f, 0, 0.15f), 180, _player, seated: true);
            Figure(g, "Partner", new Vector3(0.45f, 0, 0.15f), 180, _partner, seated: true);
        }

        public void CoupleOnTowel(GameObject g)
        {
            Part(g, "Towel", PrimitiveMesh.Box, new Vector3(0, 0.02f, 0.2f), new Vector3(1.8f, 0.03f, 1f), _balloonBlue);
            Figure(g, "Player", new Vector3(-0.45f, -0.45f, 0.15f), 180, _player, seated: true);
            Figure(g, "Partner", new Vector3(0.45f, -0.45f, 0.15f), 180, _partner, seated: true);
        }

        public void CoupleAcrossTable(GameObject g)
        {
            Table(g, Vector3.Zero);
            Stool(g, new Vector3(-0.9f, 0, 0));
            Stool(g, new Vector3(0.9f, 0, 0));
            Figure(g, "Player", new Vector3(-0.9f, 0, 0), 90, _player, seated: true);
            Figure(g, "Partner", new Vector3(0.9f, 0, 0), -90, _partner, seated: true);
        }

        public void CoupleBehindTable(GameObject g)
        {
            Table(g, new Vector3(0, 0, -0.6f));
            Figure(g, "Player", new Vector3(-0.5f, 0, 0.2f), 180, _player);
            Figure(g, "Partner", new Vector3(0.5f, 0, 0.2f), 180, _partner);
        }

        public void CoupleAtCafeTable(GameObject g)
        {
            CoupleAcrossTable(g);
            Cup(g, new Vector3(-0.25f, 0.8f, 0));
            Cup(g, new Vector3(0.25f, 0.8f, 0));
        }

        public void FriendsAtCafeTable(GameObject g)
        {
            Table(g, new Vector3(3.2f, 0, 0.4f));
            Stool(g, new Vector3(2.3f, 0, 0.4f));
            Stool(g, new Vector3(4.1f, 0, 0.4f));
            Figure(g, "Friend", new Vector3(2.3f, 0, 0.4f), 90, _friend, seated: true);
            Figure(g, "Friend2", new Vector3(4.1f, 0, 0.4f), -90, _friend2, seated: true);
            Cup(g, new Vector3(3.2f, 0.8f, 0.4f));
        }

        public void CoupleAtDesk(GameObject g)
        {
            Table(g, new Vector3(0, 0, 0.6f));
            Figure(g, "Player", new Vector3(-0.45f, 0, 0), 0, _player, seated: true);
            Figure(g, "Partner", new Vector3(0.45f, 0, 0), 0, _partner, seated: true);
        }

        public void FriendAtDesk(GameObject g)
        {
            Stool(g, new Vector3(1.4f, 0, 0.6f));
            Figure(g, "Friend", new Vector3(1.4f, 0, 0.6f), -90, _friend, seated: true);
        }

        public void StudentAtDesk(GameObject g)
        {
            Table(g, new Vector3(0, 0, 0.6f));
            Figure(g, "Player", new Vector3(0, 0, 0), 0, _player, seated: true);
            DeskLamp(g, new Vector3(0.45f, 0.79f, 0.8f));
        }

        public void GamerOnSofa(GameObject g)
        {
            Part(g, "Sofa", PrimitiveMesh.Box, new Vector3(0, 0.25f, 0.3f), new Vector3(1.8f, 0.5f, 0.8f), _balloonBlue);
            Part(g, "SofaBack", PrimitiveMesh.Box, new Vector3(0, 0.7f, 0.65f), new Vector3(1.8f, 0.6f, 0.2f), _balloonBlue);
            Figure(g, "Player", new Vector3(-0.3f, 0, 0.2f), 180, _player, seated: true);
            Part(g, "Controller", PrimitiveMesh.Box, new Vector3(-0.3f, 0.72f, -0.05f), new Vector3(0.25f, 0.06f, 0.14f), _dark);
        }

        public void CarWithCouple(GameObject g)
        {
            var car = _scene.Create("Car", g);
            Part(car, "Body", PrimitiveMesh.Box, new Vector3(0, 0.6f, 0), new Vector3(1.9f, 0.7f, 4.2f), _carPaint);
            Part(car, "Cabin", PrimitiveMesh.Box, new Vector3(0, 1.25f, -0.3f), new Vector3(1.7f, 0.6f, 2.2f), _glass);
            foreach (var (x, z, n) in new[] { (0.85f, 1.35f, "WheelFL"), (-0.85f, 1.35f, "WheelFR"), (0.85f, -1.35f, "WheelRL"), (-0.85f, -1.35f, "WheelRR") })
            {
                var wheel = Part(car, n, PrimitiveMesh.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.26f, 0.72f), _tyre);
                wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            }
            Part(car, "LampL", PrimitiveMesh.Box, new Vector3(0.6f, 0.7f, 2.1f), new Vector3(0.35f, 0.16f, 0.04f), _lamp);
            Part(car, "LampR", PrimitiveMesh.Box, new Vector3(-0.6f, 0.7f, 2.1f), new Vector3(0.35f, 0.16f, 0.04f), _lamp);
            Figure(g, "Player", new Vector3(0.42f, 0.15f, -0.2f), 0, _player, seated: true, scale: 0.85f);
            Figure(g, "Partner", new Vector3(-0.42f, 0.15f, -0.2f), 0, _partner, seated: true, scale: 0.85f);
        }

        // ---- props ----

        private void Table(GameObject g, Vector3 at)
        {
            Part(g, "TableTop", PrimitiveMesh.Box, at + new Vector3(0, 0.75f, 0), new Vector3(1.2f, 0.07f, 0.8f), _wood);
            Part(g, "TableLeg", PrimitiveMesh.Cylinder, at + new Vector3(0, 0.37f, 0), new Vector3(0.12f, 0.72f, 0.12f), _metal);
        }

        private void Stool(GameObject g, Vector3 at) =>
            Part(g, "Stool", PrimitiveMesh.Cylinder, at + new Vector3(0, 0.22f, 0), new Vector3(0.45f, 0.44f, 0.45f), _wood);

        private void Cup(GameObject g, Vector3 at) =>
            Part(g, "Cup", PrimitiveMesh.Cylinder, at, new Vector3(0.1f, 0.1f, 0.1f), _paper);

        private void Bench(GameObject g, Vector3 at)
        {
            Part(g, "BenchSeat", PrimitiveMesh.Box, at + new Vector3(0, 0.45f, 0), new Vector3(2f, 0.08f, 0.55f), _wood);
            Part(g, "BenchBack", PrimitiveMesh.Box, at + new Vector3(0, 0.8f, 0.3f), new Vector3(2f, 0.45f, 0.07f), _wood);
            Part(g, "BenchLegL", PrimitiveMesh.Box, at + new Vector3(-0.85f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.5f), _metal);
            Part(g, "BenchLegR", PrimitiveMesh.Box, at + new Vector3(0.85f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.5f), _metal);
        }

        private void DeskLamp(GameObject g, Vector3 at)
        {
            Part(g, "LampStem", PrimitiveMesh.Cylinder, at + new Vector3(0, 0.15f, 0), new Vector3(0.04f, 0.3f, 0.04f), _metal);
            Part(g, "LampShade", PrimitiveMesh.Cone, at + new Vector3(0, 0.33f, 0), new Vector3(0.22f, 0.14f, 0.22f), _lamp);
        }

        public void StreetLamp(GameObject g)
        {
            Part(g, "LampPost", PrimitiveMesh.Cylinder, new Vector3(0, 1.6f, 1.6f), new Vector3(0.12f, 3.2f, 0.12f), _dark);
            var bulb = Part(g, "LampLight", PrimitiveMesh.Sphere, new Vector3(0, 3.3f, 1.6f), new Vector3(0.4f, 0.4f, 0.4f), _lamp);
            bulb.AddComponent(new Light { Kind = LightKind.Point, Color = Color.FromHex("fff0c0"), Intensity = 0.8f, Range = 8f });
        }

        public void Signpost(GameObject g)
        {
            Part(g, "Post", PrimitiveMesh.Cylinder, new Vector3(1.6f, 1.1f, 0.8f), new Vector3(0.1f, 2.2f, 0.1f), _wood);
            Part(g, "Board", PrimitiveMesh.Box, new Vector3(1.95f, 2f, 0.8f), new Vector3(0.8f, 0.3f, 0.05f), _paper);
        }

        public void Backpacks(GameObject g)
        {
            Part(g, "BackpackPlayer", PrimitiveMesh.Box, new Vector3(-0.45f, 1.1f, 0.3f), new Vector3(0.35f, 0.45f, 0.18f), _friend2);
            Part(g, "BackpackPartner", PrimitiveMesh.Box, new Vector3(0.45f, 1.1f, 0.3f), new Vector3(0.35f, 0.45f, 0.18f), _friend);
        }

        public void Noticeboard(GameObject g)
        {
            Part(g, "BoardLegs", PrimitiveMesh.Box, new Vector3(-2f, 0.6f, 1f), new Vector3(1.2f, 1.2f, 0.06f), _wood);
            Part(g, "BoardFace", PrimitiveMesh.Box, new Vector3(-2f, 1.5f, 1f), new Vector3(1.4f, 0.9f, 0.08f), _leaf);
        }

        public void Tree(GameObject g)
        {
            Part(g, "Trunk", PrimitiveMesh.Cylinder, new Vector3(2f, 1f, 1.5f), new Vector3(0.3f, 2f, 0.3f), _wood);
            Part(g, "Crown", PrimitiveMesh.Sphere, new Vector3(2f, 2.6f, 1.5f), new Vector3(1.8f, 1.8f, 1.8f), _leaf);
        }

        public void House(GameObject g)
        {
            Part(g, "HouseWall", PrimitiveMesh.Box, new Vector3(0, 1.5f, 3.5f), new Vector3(4f, 3f, 3f), _wall);
            Part(g, "HouseRoof", PrimitiveMesh.Cone, new Vector3(0, 3.6f, 3.5f), new Vector3(4.8f, 1.4f, 3.8f), _awning);
            Part(g, "HouseDoor", PrimitiveMesh.Box, new Vector3(0, 0.9f, 1.98f), new Vector3(0.9f, 1.8f, 0.05f), _wood);
        }

        public void Paintings(GameObject g)
        {
            Part(g, "GalleryWall", PrimitiveMesh.Box, new Vector3(0, 1.8f, 2.2f), new Vector3(6f, 3.6f, 0.2f), _wall);
            var colours = new[] { _balloonBlue, _mango, _leaf };
            for (int i = 0; i < 3; i++)
            {
                Part(g, "Frame" + (i + 1), PrimitiveMesh.Box, new Vector3(-2 + 2 * i, 1.9f, 2.08f), new Vector3(1.3f, 1f, 0.05f), _wood);
                Part(g, "Painting" + (i + 1), PrimitiveMesh.Box, new Vector3(-2 + 2 * i, 1.9f, 2.05f), new Vector3(1.1f, 0.8f, 0.03f), colours[i]);
            }
        }

        public void CinemaScreen(GameObject g) =>
            Part(g, "Screen", PrimitiveMesh.Box, new Vector3(0, 2.4f, 6f), new Vector3(7f, 3.6f, 0.1f), _screen);

        public void Television(GameObject g)
        {
            Part(g, "TvStand", PrimitiveMesh.Box, new Vector3(0, 0.3f, -2f), new Vector3(1.6f, 0.6f, 0.5f), _wood);
            Part(g, "Tv", PrimitiveMesh.Box, new Vector3(0, 1.05f, -2f), new Vector3(1.5f, 0.9f, 0.08f), _screen);
        }

        public void ShopFront(GameObject g)
        {
            Part(g, "ShopWall", PrimitiveMesh.Box, new Vector3(0, 1.6f, 3f), new Vector3(6f, 3.2f, 0.3f), _wall);
            Part(g, "ShopWindow", PrimitiveMesh.Box, new Vector3(0, 1.4f, 2.83f), new Vector3(4f, 1.6f, 0.05f), _glass);
            Part(g, "ShopAwning", PrimitiveMesh.Box, new Vector3(0, 2.7f, 2.4f), new Vector3(6f, 0.1f, 1.2f), _awning);
        }

        public void ShoppingBags(GameObject g)
        {
            Part(g, "BagRed", PrimitiveMesh.Box, new Vector3(-0.85f, 0.55f, 0), new Vector3(0.35f, 0.45f, 0.15f), _balloonRed);
            Part(g, "BagYellow", PrimitiveMesh.Box, new Vector3(0.85f, 0.55f, 0), new Vector3(0.35f, 0.45f, 0.15f), _balloonYellow);
        }

        public void Moon(GameObject g)
        {
            var moon = Part(g, "Moon", PrimitiveMesh.Sphere, new Vector3(3f, 9f, 10f), new Vector3(2f, 2f, 2f), _moon);
            moon.AddComponent(new Light { Kind = LightKind.Point, Color = Color.FromHex("8fa8ff"), Intensity = 0.7f, Range = 30f });
        }

        public void Cake(GameObject g)
        {
            Part(g, "Cake", PrimitiveMesh.Cylinder, new Vector3(0, 0.93f, -0.6f), new Vector3(0.55f, 0.3f, 0.55f), _cake);
            Part(g, "Icing", PrimitiveMesh.Cylinder, new Vector3(0, 1.1f, -0.6f), new Vector3(0.5f, 0.05f, 0.5f), _icing);
            Part(g, "Candle", PrimitiveMesh.Cylinder, new Vector3(0, 1.22f, -0.6f), new Vector3(0.04f, 0.2f, 0.04f), _icing);
            Part(g, "Flame", PrimitiveMesh.Sphere, new Vector3(0, 1.36f, -0.6f), new Vector3(0.07f, 0.1f, 0.07f), _flame);
        }

        public void Balloons(GameObject g)
        {
            var colours = new[] { _balloonRed, _balloonYellow, _balloonBlue };
            for (int i = 0; i < 3; i++)
            {
                float x = -1.8f + 0.35f * i;
                Part(g, "String" + (i + 1), PrimitiveMesh.Cylinder, new Vector3(x, 1.1f, 0.5f), new Vector3(0.02f, 2.2f, 0.02f), _paper);
                Part(g, "Balloon" + (i + 1), PrimitiveMesh.Sphere, new Vector3(x, 2.4f + 0.15f * i, 0.5f), new Vector3(0.5f, 0.6f, 0.5f), colours[i]);
            }
        }

        public void Gift(GameObject g)
        {
            Part(g, "GiftBox", PrimitiveMesh.Box, new Vector3(0, 1f, 0), new Vector3(0.35f, 0.3f, 0.35f), _balloonRed);
            Part(g, "Ribbon", PrimitiveMesh.Box, new Vector3(0, 1f, 0), new Vector3(0.37f, 0.32f, 0.08f), _balloonYellow);
        }

        public void DroppedBag(GameObject g)
        {
            var bag = Part(g, "LostBag", PrimitiveMesh.Box, new Vector3(0.6f, 0.12f, -0.5f), new Vector3(0.5f, 0.24f, 0.35f), _wood);
            bag.LocalRotation = GameObject.YawRotation(25);
        }

        public void DiscoBall(GameObject g)
        {
            var ball = Part(g, "DiscoBall", PrimitiveMesh.Sphere, new Vector3(0, 4f, 1.5f), new Vector3(0.6f, 0.6f, 0.6f), _disco);
            ball.AddComponent(new Light { Kind = LightKind.Point, Color = Color.FromHex("e040fb"), Intensity = 1f, Range = 10f });
        }

        public void Speakers(GameObject g)
        {
            Part(g, "SpeakerL", PrimitiveMesh.Box, new Vector3(-3f, 0.7f, 2f), new Vector3(0.7f, 1.4f, 0.6f), _dark);
            Part(g, "SpeakerR", PrimitiveMesh.Box, new Vector3(3f, 0.7f, 2f), new Vector3(0.7f, 1.4f, 0.6f), _dark);
        }

        public void MusicNotes(GameObject g)
        {
            Part(g, "Note1", PrimitiveMesh.Sphere, new Vector3(-1.2f, 2.3f, 0.5f), new Vector3(0.2f, 0.16f, 0.2f), _note);
            Part(g, "Note2", PrimitiveMesh.Sphere, new Vector3(1.1f, 2.6f, -0.4f), new Vector3(0.2f, 0.16f, 0.2f), _note);
        }

        public void Books(GameObject g)
        {
            var colours = new[] { _balloonRed, _balloonBlue, _leaf };
            for (int i = 0; i < 3; i++)
                Part(g, "Book" + (i + 1), PrimitiveMesh.Box, new Vector3(-0.3f, 0.82f + 0.05f * i, 0.6f), new Vector3(0.3f, 0.05f, 0.22f), colours[i]);
        }

        public void RainCloud(GameObject g)
        {
            for (int i = 0; i < 3; i++)
                Part(g, "Cloud" + (i + 1), PrimitiveMesh.Sphere, new Vector3(-0.8f + 0.8f * i, 4.2f + 0.2f * (i % 2), 0.5f), new Vector3(1.4f, 0.9f, 1.1f), _cloud);
            for (int i = 0; i < 6; i++)
                Part(g, "Drop" + (i + 1), PrimitiveMesh.Cylinder, new Vector3(-1.2f + 0.5f * i, 3.2f - 0.3f * (i % 3), 0.5f), new Vector3(0.03f, 0.3f, 0.03f), _glass);
        }

        public void Umbrella(GameObject g)
        {
            Part(g, "UmbrellaStick", PrimitiveMesh.Cylinder, new Vector3(0, 1.4f, 0), new Vector3(0.04f, 1.4f, 0.04f), _dark);
            Part(g, "UmbrellaTop", PrimitiveMesh.Cone, new Vector3(0, 2.3f, 0), new Vector3(2f, 0.5f, 2f), _dark);
        }

        public void Ball(GameObject g) =>
            Part(g, "Ball", PrimitiveMesh.Sphere, new Vector3(0, 0.15f, -0.9f), new Vector3(0.3f, 0.3f, 0.3f), _balloonRed);

        public void InvitationCard(GameObject g) =>
            Part(g, "Card", PrimitiveMesh.Box, new Vector3(0, 1.15f, 0), new Vector3(0.25f, 0.18f, 0.02f), _paper);

        public void Sand(GameObject g) =>
            Part(g, "Sand", PrimitiveMesh.Plane, new Vector3(0, 0.01f, 1f), new Vector3(8f, 1f, 8f), _sand);

        public void BeachUmbrella(GameObject g)
        {
            Part(g, "UmbrellaPole", PrimitiveMesh.Cylinder, new Vector3(1.4f, 1.2f, 0.6f), new Vector3(0.06f, 2.4f, 0.06f), _paper);
            Part(g, "UmbrellaCanopy", PrimitiveMesh.Cone, new Vector3(1.4f, 2.5f, 0.6f), new Vector3(2.4f, 0.6f, 2.4f), _balloonYellow);
        }

        public void CollegeGate(GameObject g)
        {
            Part(g, "PillarL", PrimitiveMesh.Box, new Vector3(-2f, 1.8f, 2f), new Vector3(0.6f, 3.6f, 0.6f), _wall);
            Part(g, "PillarR", PrimitiveMesh.Box, new Vector3(2f, 1.8f, 2f), new Vector3(0.6f, 3.6f, 0.6f), _wall);
            Part(g, "Lintel", PrimitiveMesh.Box, new Vector3(0, 3.8f, 2f), new Vector3(4.8f, 0.5f, 0.7f), _wall);
        }

        public void WeddingArch(GameObject g)
        {
            Part(g, "ArchL", PrimitiveMesh.Cylinder, new Vector3(-1.4f, 1.4f, 1f), new Vector3(0.15f, 2.8f, 0.15f), _white);
            Part(g, "ArchR", PrimitiveMesh.Cylinder, new Vector3(1.4f, 1.4f, 1f), new Vector3(0.15f, 2.8f, 0.15f), _white);
            Part(g, "ArchTop", PrimitiveMesh.Box, new Vector3(0, 2.85f, 1f), new Vector3(3f, 0.15f, 0.2f), _white);
            for (int i = 0; i < 5; i++)
                Part(g, "Flower" + (i + 1), PrimitiveMesh.Sphere, new Vector3(-1.2f + 0.6f * i, 2.95f, 1f), new Vector3(0.25f, 0.25f, 0.25f), _partner);
        }

        public void Album(GameObject g)
        {
            Part(g, "AlbumLeft", PrimitiveMesh.Box, new Vector3(-0.13f, 0.95f, -0.25f), new Vector3(0.25f, 0.02f, 0.3f), _paper);
            Part(g, "AlbumRight", PrimitiveMesh.Box, new Vector3(0.13f, 0.95f, -0.25f), new Vector3(0.25f, 0.02f, 0.3f), _paper);
        }

        public void Mangoes(GameObject g)
        {
            Part(g, "Plate", PrimitiveMesh.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(0.5f, 0.02f, 0.5f), _paper);
            for (int i = 0; i < 3; i++)
                Part(g, "Mango" + (i + 1), PrimitiveMesh.Sphere, new Vector3(-0.12f + 0.12f * i, 0.86f, 0.05f * (i % 2)), new Vector3(0.14f, 0.1f, 0.1f), _mango);
        }

        public void CafeFront(GameObject g)
        {
            Part(g, "CafeWall", PrimitiveMesh.Box, new Vector3(0, 1.8f, 4f), new Vector3(9f, 3.6f, 0.3f), _wall);
            Part(g, "CafeAwning", PrimitiveMesh.Box, new Vector3(0, 3f, 3.3f), new Vector3(9f, 0.1f, 1.4f), _awning);
            Part(g, "CafeDoor", PrimitiveMesh.Box, new Vector3(-3f, 1f, 3.83f), new Vector3(1f, 2f, 0.05f), _wood);
            Figure(g, "Waiter", new Vector3(-3f, 0, 2.6f), 200, _staff);
        }

        public void LunchCounter(GameObject g)
        {
            Table(g, new Vector3(-3.4f, 0, 0.6f));
            Part(g, "PlateL", PrimitiveMesh.Cylinder, new Vector3(-3.65f, 0.8f, 0.6f), new Vector3(0.3f, 0.02f, 0.3f), _paper);
            Part(g, "PlateR", PrimitiveMesh.Cylinder, new Vector3(-3.15f, 0.8f, 0.6f), new Vector3(0.3f, 0.02f, 0.3f), _paper);
            Figure(g, "Waiter", new Vector3(-3.4f, 0, 1.5f), 180, _staff);
        }

        public void Grill(GameObject g)
        {
            Part(g, "GrillBody", PrimitiveMesh.Box, new Vector3(-3.4f, 0.8f, 0.8f), new Vector3(1.4f, 0.3f, 0.7f), _dark);
            Part(g, "GrillLegs", PrimitiveMesh.Box, new Vector3(-3.4f, 0.33f, 0.8f), new Vector3(1.2f, 0.66f, 0.5f), _metal);
            Part(g, "Steak1", PrimitiveMesh.Box, new Vector3(-3.7f, 0.98f, 0.8f), new Vector3(0.35f, 0.06f, 0.25f), _meat);
            Part(g, "Steak2", PrimitiveMesh.Box, new Vector3(-3.1f, 0.98f, 0.8f), new Vector3(0.35f, 0.06f, 0.25f), _meat);
            Figure(g, "Cook", new Vector3(-3.4f, 0, 1.7f), 180, _staff);
        }

        private GameObject Part(GameObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material) =>
            Figures.Part(_scene, parent, name, mesh, position, scale, material);
    }
}
