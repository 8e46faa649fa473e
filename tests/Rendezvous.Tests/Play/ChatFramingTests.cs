/*
 * Plays three levels to the meeting point, with or without a car, and checks through the current
 * camera that both partner and player appear on screen and to the left of the chat panel.
 * Positions are compared on a scale from -1 at the screen's left edge to 1 at its right.
 */
using Rendezvous.Platform;
using Rendezvous.Story;

namespace Rendezvous.Tests.Play;

public sealed class ChatFramingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(14)]
    public void At_the_meeting_point_the_couple_stands_clear_of_the_chat_panel(int level)
    {
        using var play = new LevelPlay(level);
        play.WakeUp();
        play.ChangeClothes();
        if (play.Car is not null)
        {
            play.GetIntoCar();
            play.ParkCar();
            play.Game.Seconds(1.3);
        }
        else play.Into("CarParkTrigger");
        // Set up the moment: the walk from the car park is the task chain's own test.
        play.PlacePlayer(play.Chain.ReachPoints[3].Position);
        var game = play.Game;
        string panel = $"Canvas/ChatPanel{level}";
        Assert.True(game.IsActive(panel));
        game.Seconds(1);

        var camera = game.App.Cameras.Current!;
        var canvas = game.App.Ui.CanvasRect;
        float aspect = canvas.Width / canvas.Height;
        // The panel's left edge, from -1 (the screen's left) to 1 (its right).
        float panelEdge = (game.Get<Widget>(panel).Rect.X - canvas.Width / 2) / (canvas.Width / 2);
        var partner = play.Chain.ReachPoints[3].FindChild("Partner")!;
        foreach (var who in new[] { partner, play.Player })
        {
            // Measured 1.3 above each one's position, so the upper body is tested and not the
            // ground point.
            float across = ChatFraming.Across(camera.GameObject, who.Position + new System.Numerics.Vector3(0, 1.3f, 0), camera.FieldOfView, aspect);
            // On a canvas 1920 wide with the panel at 1200, the edge is (1200 - 960) / 960 = 0.25,
            // and each of the two must stand left of 0.20.
            Assert.True(across > -1 && across < panelEdge - 0.05f, $"{who.Name} stands at {across:0.00} across, the panel starts at {panelEdge:0.00}");
        }
    }
}
