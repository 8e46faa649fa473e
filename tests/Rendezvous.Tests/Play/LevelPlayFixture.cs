using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

/// <summary>The real "GamePlay" scene of a level, with helpers that move the player as a test needs.</summary>
internal sealed class LevelPlay : IDisposable
{
    /// <param name="testAds">Start in the main menu with the test ad networks on, so the ad manager
    /// is there, then load the level directly (no loading screen, so no interstitial).</param>
    public LevelPlay(int level, int seed = 5, int playerSelect = 1, int playerColor = 1, string? playerName = null, bool testAds = false,
        Action<App>? before = null)
    {
        Level = level;
        Game = HeadlessGame.Start(RendezvousGame.Definition, scene: testAds ? SceneNames.MainMenu : SceneNames.GamePlay, seed: seed, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.LevelKey, level);
            app.Store.SetInt(GameControllerScript.PlayerSelectKey, playerSelect);
            app.Store.SetInt(GameControllerScript.PlayerColorKey, playerColor);
            if (playerName is not null) app.Store.SetString("PlayerName", playerName);
            if (testAds) Rendezvous.Scenes.AdsBuilder.StartTestNetworks(app);
            if (before is not null) { before(app); StoredDisplay.Apply(app); }
        });
        if (testAds)
        {
            Game.Frames(2);
            Game.App.Scenes.LoadScene(SceneNames.GamePlay);
        }
        Game.Frames(2);
        Player = Game.Find("Player");
    }

    public int Level { get; }
    public HeadlessGame Game { get; }
    /// <summary>The player's root; found once, since it moves under the car while driving.</summary>
    public GameObject Player { get; }
    public PlayerCustomScript Chain => Player.GetComponent<PlayerCustomScript>()!;
    public DirectionArrowScript Route => Chain.directionArrowScript1[Level - 1];
    public GameObject Town => Game.Find($"World/LevelManager/Level{Level}Town");
    public GameObject Group => Game.Find($"World/LevelGroups/Level{Level}");
    public GameObject? Car => Game.TryFind($"World/LevelGroups/Level{Level}/Car");
    public bool Walking => Game.IsActive("Canvas/GamePlayPanel/PlayControls/PlayerMovementPanel");
    public bool Driving => Game.IsActive("Canvas/GamePlayPanel/PlayControls/CarControlPanel");
    public bool ClothButton => Game.IsActive("Canvas/GamePlayPanel/PlayControls/ClothChangeButton");
    public bool[] Markers => Chain.ReachPoints.Select(m => m.ActiveSelf).ToArray();

    public GameObject Trigger(string name) => Town.FindChild(name) ?? Town.Find(name) ?? FindDeep(Town, name)
        ?? throw new InvalidOperationException($"no {name} in level {Level}");

    private static GameObject? FindDeep(GameObject root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.Name == name) return c;
            var f = FindDeep(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Rings the alarm and waits for the player to be up.</summary>
    public void WakeUp()
    {
        Game.Press("Canvas/GamePlayPanel/AlarmButton");
        Game.Until(() => Player.ActiveSelf, 10, "the player wakes");
        Game.Frames(2);
    }

    /// <summary>Puts the player at a point, facing a direction, and lets the triggers see it.</summary>
    public void PlacePlayer(Vector3 position, Vector3? lookAt = null)
    {
        Player.Position = position;
        if (lookAt is { } target) Player.Rotation = GameObject.YawRotation(MathF.Atan2(target.X - position.X, target.Z - position.Z) * 180f / MathF.PI);
        Game.Frames(2);
    }

    /// <summary>Reads the open chat to its question with Space, a frame apart, as a player does.</summary>
    public void ReadChat()
    {
        string next = $"Canvas/ChatPanel{Level}/NextButton";
        for (int i = 0; i < 20 && Game.IsActive(next); i++) Game.Tap(Key.Space);
        if (Game.IsActive(next)) throw new InvalidOperationException($"the chat of level {Level} never reached its question");
    }

    public void Into(string triggerName) => PlacePlayer(Trigger(triggerName).Position with { Y = 0 });

    /// <summary>Far from every goal, in the open.</summary>
    public void Away() => PlacePlayer(new Vector3(0, 0, 2));

    public void ChangeClothes()
    {
        Into("ClothChangeTrigger");
        Game.Press("Canvas/GamePlayPanel/PlayControls/ClothChangeButton");
        Game.Frames(1);
    }

    /// <summary>Walks to the car's side facing it, so the entry check's ray meets the car.</summary>
    public void GetIntoCar()
    {
        var car = Car!;
        var side = car.Position + car.Right * 1.9f;
        PlacePlayer(side with { Y = 0 }, car.Position);
        Game.Frames(3);
    }

    /// <summary>Drives the car straight in through the car park's entrance (set up a few metres in front of the gap).</summary>
    public void ParkCar()
    {
        var lot = Data.CarPark;
        var car = Car!;
        car.GetComponent<VehicleController>()!.ResetTo(lot.ToWorld(0, -TownGeometry.LotHalfDepth - 5f), lot.Yaw);
        Game.Frames(1);
        Game.KeyDown(Key.W);
        Game.Until(() => !car.FindChild("CarController")!.ActiveSelf, 6, "the car parks");
        Game.KeyUp(Key.W);
    }

    /// <summary>The level as the game loaded it.</summary>
    public LevelData Data => LevelContent.LoadDefault(Game.App.Log).First(l => l.Number == Level);

    /// <summary>Wakes, dresses, drives and parks, then is placed at the drawn meeting point, where the chat opens.</summary>
    public void ToTheMeeting()
    {
        WakeUp();
        ChangeClothes();
        GetIntoCar();
        ParkCar();
        Game.Seconds(1.3);
        PlacePlayer(Chain.ReachPoints[3].Position);
    }

    public void Dispose() => Game.Dispose();
}
