using System.Numerics;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;
using Rendezvous.Scenes;

namespace Rendezvous.Play;

/// <summary>
/// The keys, once: the first time a profile gets up on day 1, a card beside the player lists the
/// keys for walking, the camera, the clothes and the car. It goes as soon as the player walks off,
/// and the store remembers that it was read, so it never comes back for that profile.
/// </summary>
public sealed class FirstDayKeys : Component
{
    /// <summary>Set to 1 once the card has been read; absent (0) on a profile that has not seen it.</summary>
    public const string SeenKey = "FirstDayKeysSeen";

    public static readonly string[] LineKeys = ["firstDay.walk", "firstDay.camera", "firstDay.clothes", "firstDay.car"];

    public static string[] Lines => Array.ConvertAll(LineKeys, Strings.Get);

    /// <summary>The same card for a player on the pad, line for line.</summary>
    public static readonly string[] PadLineKeys = ["firstDay.pad.walk", "firstDay.pad.camera", "firstDay.pad.clothes", "firstDay.pad.car"];

    public static string[] PadLines => Array.ConvertAll(PadLineKeys, Strings.Get);

    public GameObject Player = null!;
    /// <summary>How far the player walks before the card counts as read.</summary>
    public float WalkedOff = 0.5f;

    private Vector3? _from;

    /// <summary>Whether the card is due: day 1, and this profile has not read it yet.</summary>
    public static bool Due(App app) => Preferences.Instance.Level == 1 && app.Store.GetInt(SeenKey) != 1;

    /// <summary>The card, under the controls that come on when the player is up; null when it is not due.</summary>
    public static FirstDayKeys? Build(Scene scene, GameObject playControls, GameObject player)
    {
        if (!Due(scene.App)) return null;
        const float Width = 430, Row = 30;
        float height = 52 + Lines.Length * Row * 1.55f;
        var card = UiKit.Box(scene, playControls, "FirstDayKeys", 1f, 0.5f, -16, -20, Width, height, UiKit.PanelColor, 16);
        // It only tells; clicks and drags go through to the world and the pads.
        card.BlocksPointer = false;
        UiKit.Label(scene, card.GameObject, "Title", Strings.Get("firstDay.title"), 0.5f, 0f, 0, 10, Width - 30, 34, size: 24, bold: true);
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = UiKit.Label(scene, card.GameObject, $"Line{i + 1}", InputHint.Fill(Lines[i], scene.App.Input), 0f, 0f, 16, 50 + i * Row * 1.55f, Width - 32, Row * 1.5f,
                size: 18, align: TextAlign.Left);
            line.GameObject.AddComponent(new InputHint { Text = line, Keys = Lines[i], Pad = PadLines[i] });
        }
        return card.GameObject.AddComponent(new FirstDayKeys { Player = player });
    }

    protected override void Update()
    {
        var at = Player.Position with { Y = 0 };
        _from ??= at;
        if (Vector3.Distance(at, _from.Value) < WalkedOff) return;
        Store.SetInt(SeenKey, 1);
        GameObject.SetActive(false);
    }
}
