using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Rendezvous.Autoplay;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Statics;

/// <summary>
/// Every value that outlives an app is a value one test can leak into the next, and one a second
/// run of the game in the same process would start from. So whatever is static and can change must
/// be back at its start when an app starts and when it ends, or be named below with the reason it
/// cannot carry anything from one app to the next.
/// </summary>
public sealed class StaticStateTests
{
    private static readonly Assembly[] GameAssemblies =
    [
        typeof(App).Assembly,                          // Rendezvous.Platform
        typeof(RendezvousGame).Assembly,               // Rendezvous
        typeof(Rendezvous.Desktop.CommandLine).Assembly, // Rendezvous.Desktop
    ];

    /// <summary>Statics that may hold a value across apps, each with why that is safe.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        // Tables the type's initializer fills and nothing writes again; the test checks they come out
        // of a whole app unchanged.
        ["Rendezvous.Platform.SqliteKeyValueStore.CompanionSuffixes"] = Table,
        ["Rendezvous.Platform.ImmediateGui.RepeatKeys"] = Table,
        ["Rendezvous.Platform.DisplaySettings.TextScales"] = Table,
        ["Rendezvous.Platform.PictureFile.CrcTable"] = Table,
        ["Rendezvous.Platform.OnScreenKeyboard.LetterRows"] = Table,
        ["Rendezvous.Story.CarRandomColorScript.Colors"] = Table,
        ["Rendezvous.Story.DanceRandomScript.Dances"] = Table,
        ["Rendezvous.Story.LevelEndings.Levels"] = Table,
        ["Rendezvous.Scenes.Actors.DanceSeconds"] = Table,
        ["Rendezvous.Scenes.Actors.DanceMoves"] = Table,
        ["Rendezvous.Scenes.Palette.ExtraHair"] = Table,
        ["Rendezvous.Scenes.ChatPanelBuilder.Shortcuts"] = Table,
        ["Rendezvous.Scenes.GamePlayScene.CarColours"] = Table,
        ["Rendezvous.Scenes.TextEstimate.Advances"] = Table,
        ["Rendezvous.Scenes.TownLifeBuilder.Shirts"] = Table,
        ["Rendezvous.Progress.Preferences.Ranges"] = Table,
        ["Rendezvous.Play.EndPanelFigures.Rows"] = Table,
        ["Rendezvous.Play.FirstDayKeys.LineKeys"] = Table,
        ["Rendezvous.Frontend.AppIcon.Sizes"] = Table,
        ["Rendezvous.Frontend.MenuSounds.Chords"] = Table,
        ["Rendezvous.Frontend.MenuSounds.Arpeggio"] = Table,
        ["Rendezvous.Frontend.MenuSounds.PadVoice"] = Table,
        ["Rendezvous.Platform.DisplaySettings.FrameCaps"] = Table,
        ["Rendezvous.Play.FirstDayKeys.PadLineKeys"] = Table,
        ["Rendezvous.Platform.DisplaySettings.RenderScales"] = Table,
        ["Rendezvous.Platform.DisplaySettings.CommonSizes"] = Table,
        ["Rendezvous.Frontend.ControlsPage.AllKeys"] = Table,
        ["Rendezvous.Frontend.KeyBindings.Actions"] = Table,
        ["Rendezvous.Frontend.KeyBindings.ToggleGroup"] = Table,
        ["Rendezvous.Frontend.MenuNavigator.DpadButtons"] = Table,
        ["Rendezvous.Autoplay.PadHands.Buttons"] = Table,
        ["Rendezvous.Desktop.PadReader.Buttons"] = Table,
        ["Rendezvous.Frontend.MenuSounds.PluckVoice"] = Table,
        ["Rendezvous.Frontend.MenuSounds.BellVoice"] = Table,
        ["Rendezvous.Desktop.KeyMap.All"] = Table,
        ["Rendezvous.Desktop.SceneRenderer.MeshReach"] = Table,
        ["Rendezvous.Desktop.SceneRenderer.ShadowRim"] = Table,
        // Every text a clock or a speedometer can show, made once so a frame allocates none; the same for every app.
        ["Rendezvous.Play.ClockTexts.Texts"] = Table,
        ["Rendezvous.Play.Speedometer.Texts"] = Table,
        // Which callbacks each component type overrides: a fact about the code, the same in every app.
        ["Rendezvous.Platform.Callbacks.Known"] = "a cache of what each component type's code overrides",
        // Meshes made from their keys alone and never changed: a later app finds only what it would make.
        ["Rendezvous.Scenes.MeshBuilder.Made"] = "a memo of meshes that are a pure function of their key",
        // Set by each app as it reads its settings, cleared when it ends, and read only while its own app is the running one.
        ["Rendezvous.Languages.Strings._current"] = "the running app's strings, read only by that app",
        // Whether this machine's C library can hand pages back: learned once, the same for every app.
        ["Rendezvous.Desktop.SceneChangeCleanup._noTrim"] = "a fact about the C library, not about a game",
        // Set only by Xlib's error callback during one display probe, and cleared before each probe reads it.
        ["Rendezvous.Desktop.DisplayProbe._xErrorSeen"] = "cleared by each probe before it is read",
    };

    private const string Table = "a constant table";

    [Fact]
    public void Every_changeable_static_is_at_its_start_when_an_app_starts_and_after_it_ends()
    {
        var all = ChangeableStatics().ToList();
        var fields = all.Where(f => !Allowed.ContainsKey(Name(f))).ToList();
        var tables = all.Where(f => Allowed.TryGetValue(Name(f), out var why) && why == Table)
            .ToDictionary(Name, f => Snapshot(f.GetValue(null)));
        var shared = SharedObjects().ToDictionary(Name, f => State(f.GetValue(null)));
        foreach (var f in fields) Dirty(f);

        List<string> atStart = [];
        App? started = null;
        var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 5, beforeFirstScene: app =>
        {
            started = app;
            // The running app is the one value that is rightly set while an app runs.
            atStart = NotAtStart(fields.Where(f => f.Name != "<Current>k__BackingField"));
        });
        Assert.Same(started, App.Current);
        // Through the menu and into a level, so the statics the menu and play set have been set.
        game.Frames(2);
        game.Press("Canvas/MainMenuPanel/PlayButton");
        game.Frames(1);
        game.Click("Canvas/PlayerSelectionPanel/SelectButton");
        game.Click("Canvas/LevelSelectionPanel/Level1");
        game.Until(() => game.SceneName == SceneNames.GamePlay, 15, "level 1 loads");
        var bot = new AutoPlayer(1);
        for (int frame = 0; frame < 60 * 120 && !bot.Finished; frame++)
        {
            bot.BeforeFrame(game.App);
            game.Frames(1);
        }
        Assert.True(bot.Finished && bot.ExitCode == AutoPlayer.Success, bot.Failure);
        game.Dispose();
        var afterEnd = NotAtStart(fields);
        var changedTables = tables.Where(t => !Same(t.Value, Snapshot(all.First(f => Name(f) == t.Key).GetValue(null)))).Select(t => t.Key).ToList();
        var changedShared = SharedObjects().Where(f => !Same(shared[Name(f)], State(f.GetValue(null)))).Select(Name).ToList();

        Assert.True(atStart.Count == 0, "not reset when an app starts:\n" + string.Join("\n", atStart));
        Assert.True(afterEnd.Count == 0, "still set after the app ended:\n" + string.Join("\n", afterEnd));
        Assert.True(changedTables.Count == 0, "tables written while the game ran:\n" + string.Join("\n", changedTables));
        Assert.True(changedShared.Count == 0, "shared objects changed while the game ran:\n" + string.Join("\n", changedShared));
    }

    [Fact]
    public void Every_static_the_list_names_still_exists()
    {
        var names = ChangeableStatics().Select(Name).ToHashSet();
        Assert.All(Allowed.Keys, k => Assert.Contains(k, names));
    }

    /// <summary>Fields that are static and not constant, plus read-only ones holding something that can change inside.</summary>
    private static IEnumerable<FieldInfo> ChangeableStatics()
    {
        foreach (var assembly in GameAssemblies)
            foreach (var type in assembly.GetTypes())
            {
                // Lambda caches and the like: the compiler's own, holding code, never state.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<')) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    if (f.IsInitOnly && !HoldsChangeable(f.FieldType)) continue;
                    yield return f;
                }
            }
    }

    /// <summary>
    /// Read-only statics holding one of the game's own objects, such as a shared material: what one
    /// app changes in it, the next app would start with. (The framework's own objects, such as JSON
    /// options, keep caches of their own inside and are left out.)
    /// </summary>
    private static IEnumerable<FieldInfo> SharedObjects()
    {
        foreach (var assembly in GameAssemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<') || type.ContainsGenericParameters) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    // A generated JSON context fills in what it knows of each row type on first use: a cache of code, not state.
                    if (f.IsInitOnly && !f.FieldType.IsValueType && !HoldsChangeable(f.FieldType) && !typeof(Delegate).IsAssignableFrom(f.FieldType)
                        && !typeof(System.Text.Json.Serialization.JsonSerializerContext).IsAssignableFrom(f.FieldType)
                        && f.GetValue(null) is { } value && GameAssemblies.Contains(value.GetType().Assembly))
                        yield return f;
            }
    }

    /// <summary>An object's own fields, one level deep, to compare with what it holds later.</summary>
    private static object? State(object? value)
    {
        if (value is null) return null;
        var fields = new List<object?>();
        for (var t = value.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                fields.Add(f.GetValue(value));
        return fields.ToArray();
    }

    private static bool HoldsChangeable(Type t) =>
        t.IsArray || (typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string)
                      && !t.Name.StartsWith("IReadOnly", StringComparison.Ordinal)
                      && !t.Name.StartsWith("Immutable", StringComparison.Ordinal)
                      && !t.Name.StartsWith("Frozen", StringComparison.Ordinal));

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    private static List<string> NotAtStart(IEnumerable<FieldInfo> fields)
    {
        var wrong = new List<string>();
        foreach (var f in fields)
        {
            if (f.DeclaringType!.ContainsGenericParameters) { wrong.Add($"{Name(f)} (in a generic type, so it cannot be checked)"); continue; }
            object? value = f.GetValue(null);
            if (!AtStart(f, value)) wrong.Add($"{Name(f)} = {Describe(value)}");
        }
        return wrong;
    }

    private static bool AtStart(FieldInfo f, object? value)
    {
        if (f.IsInitOnly)
            return value switch
            {
                null => true,
                Array a => a.Length == 0 || a.Cast<object?>().All(e => e is null || Equals(e, DefaultOf(a.GetType().GetElementType()!))),
                ICollection c => c.Count == 0,
                IEnumerable e => !e.Cast<object?>().Any(),
                _ => true,
            };
        return value is null || Equals(value, DefaultOf(f.FieldType)) || (value is string s && s.Length == 0);
    }

    /// <summary>A table's contents, nested tables included, to compare with what it holds later.</summary>
    private static object? Snapshot(object? value) =>
        value is Array a ? a.Cast<object?>().Select(Snapshot).ToArray() : value;

    private static bool Same(object? a, object? b) => a is object?[] x && b is object?[] y
        ? x.Length == y.Length && x.Zip(y).All(p => Same(p.First, p.Second))
        : a is not null && !a.GetType().IsValueType && a is not string ? ReferenceEquals(a, b) : Equals(a, b);

    private static object? DefaultOf(Type t) => t.IsValueType ? RuntimeHelpers.GetUninitializedObject(t) : null;

    private static string Describe(object? value) => value switch
    {
        null => "null",
        ICollection c => $"{value.GetType().Name} of {c.Count}",
        _ => value.ToString() ?? "?",
    };

    /// <summary>Puts a value a fresh app must not start with into every field it can.</summary>
    private static void Dirty(FieldInfo f)
    {
        if (f.IsInitOnly || f.DeclaringType!.ContainsGenericParameters) return;
        object? value = f.FieldType switch
        {
            var t when t == typeof(bool) => true,
            var t when t == typeof(int) => 7,
            var t when t == typeof(float) => 7f,
            var t when t == typeof(double) => 7.0,
            var t when t == typeof(long) => 7L,
            var t when t == typeof(string) => "left over",
            var t when t.IsEnum => Enum.ToObject(t, 7),
            _ => null,
        };
        if (value is not null) f.SetValue(null, value);
    }
}
