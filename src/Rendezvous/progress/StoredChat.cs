using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Progress;

/// <summary>
/// The reading comforts as the store keeps them: how fast typed text comes, and whether the chat
/// reads on by itself. Absent keys leave both as the game always had them.
/// </summary>
public static class StoredChat
{
    /// <summary>The typing speed, 1 slow, 2 normal, 3 fast, 4 instant; absent for normal.</summary>
    public const string TypingSpeedKey = "Chat.TypingSpeed";
    /// <summary>1 lets the chat show its next message by itself; absent or 0 waits for the player.</summary>
    public const string AutoReadKey = "Chat.AutoRead";

    public const int SpeedCount = 4;
    public const int NormalSpeed = 1;

    /// <summary>The choice's name, by its place in the settings list (0 slow to 3 instant).</summary>
    public static string SpeedName(int speed) => Strings.Get(speed switch
    {
        0 => "chatPage.slow",
        1 => "chatPage.normal",
        2 => "chatPage.fast",
        _ => "chatPage.instant",
    });

    /// <summary>Seconds between two typed characters; 0 types the whole text at once.</summary>
    public static float CharacterDelay(int speed) => speed switch
    {
        0 => 0.1f,
        1 => 0.05f,
        2 => 0.02f,
        _ => 0f,
    };

    /// <summary>The stored choice as its place in the list, normal when none is stored or the stored one is not offered.</summary>
    public static int TypingSpeed(App app)
    {
        int stored = app.Store.GetInt(TypingSpeedKey);
        if (stored == 0) return NormalSpeed;
        if (stored is >= 1 and <= SpeedCount) return stored - 1;
        app.Log.Warning($"stored typing speed {stored} (\"{TypingSpeedKey}\") is not one the game offers; typing at normal speed");
        return NormalSpeed;
    }

    public static void SetTypingSpeed(App app, int speed)
    {
        if (speed is < 0 or >= SpeedCount) return;
        app.Store.SetInt(TypingSpeedKey, speed + 1);
    }

    public static bool AutoRead(App app) => app.Store.GetInt(AutoReadKey) == 1;

    public static void SetAutoRead(App app, bool on) => app.Store.SetInt(AutoReadKey, on ? 1 : 0);

    /// <summary>
    /// How long a line stays before the next comes by itself: a moment to look, and then about what a
    /// steady reader needs for its words.
    /// </summary>
    public static float ReadingTime(int characters) => 1f + 0.05f * Math.Max(0, characters);
}
