/*
 * Translates the platform's keys into raylib's, so that code reading the keyboard can walk one
 * ready table. The table is built once, when the class's static state is first set up, by passing
 * each value of the platform's enum through the main mapping and the alternate one. Both mappings
 * are pure switches and can also be called on their own.
 */
using Raylib_cs;
using Key = Rendezvous.Platform.Key;

namespace Rendezvous.Desktop;

/// <summary>The raylib key behind each of the platform's keys.</summary>
public static class KeyMap
{
    /// <summary>Every platform key with its raylib key, and a second raylib key that counts as the same (or Null).</summary>
    public static readonly (Key Key, KeyboardKey Main, KeyboardKey Also)[] All = Build();

    /// <summary>
    /// Walks the enum rather than a hand-kept list, so a newly added key without an arm in ToRaylib
    /// throws here and surfaces as a TypeInitializationException when the table is first used.
    /// </summary>
    private static (Key, KeyboardKey, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            // None has no arm in ToRaylib and would throw there, leaving the whole table unbuilt.
            if (key == Key.None) continue;
            list.Add((key, ToRaylib(key), Alternate(key)));
        }
        return list.ToArray();
    }

    /// <summary>Players reach for either shift, either control and either enter; the game names only one of each.</summary>
    public static KeyboardKey Alternate(Key key) => key switch
    {
        Key.Enter => KeyboardKey.KpEnter,
        Key.LeftShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.RightControl,
        _ => KeyboardKey.Null,
    };

    /// <summary>
    /// Alternate keys are not covered here: Enter gives only the main Enter, and KpEnter comes from
    /// Alternate. An unmapped value, None included, throws instead of passing as Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.W => KeyboardKey.W,
        Key.A => KeyboardKey.A,
        Key.S => KeyboardKey.S,
        Key.D => KeyboardKey.D,
        Key.Q => KeyboardKey.Q,
        Key.E => KeyboardKey.E,
        Key.R => KeyboardKey.R,
        Key.F => KeyboardKey.F,
        Key.P => KeyboardKey.P,
        Key.M => KeyboardKey.M,
        Key.N => KeyboardKey.N,
        Key.Y => KeyboardKey.Y,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.F1 => KeyboardKey.F1,
        Key.F11 => KeyboardKey.F11,
        Key.F12 => KeyboardKey.F12,
        Key.Digit1 => KeyboardKey.One,
        Key.Digit2 => KeyboardKey.Two,
        Key.Digit3 => KeyboardKey.Three,
        Key.B => KeyboardKey.B,
        Key.C => KeyboardKey.C,
        Key.G => KeyboardKey.G,
        Key.H => KeyboardKey.H,
        Key.I => KeyboardKey.I,
        Key.J => KeyboardKey.J,
        Key.K => KeyboardKey.K,
        Key.L => KeyboardKey.L,
        Key.O => KeyboardKey.O,
        Key.T => KeyboardKey.T,
        Key.U => KeyboardKey.U,
        Key.V => KeyboardKey.V,
        Key.X => KeyboardKey.X,
        Key.Z => KeyboardKey.Z,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "a platform key with no raylib key"),
    };
}
