/*
 * Runs the looping-sound component in a small one-scene app and looks at the voices and history of
 * the audio side, then compares the shipped WAV file with the tune generator's output. Room builds
 * and starts the app; after that time moves only when a test calls Seconds, and no voice plays
 * until it has. The files folder is the caller's choice, which lets a test offer an awkward path,
 * an empty folder or the real sound.
 */
using Rendezvous.Audio;
using Rendezvous.LoopMaker;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Audio;

public sealed class AudioControllerTests
{
    private const float Step = 1f / 60f;

    /// <summary>An app whose read-only files folder is the test's own, with one scene the test builds.</summary>
    private sealed class Room : IDisposable
    {
        private readonly TempTree _data = new("data");

        public Room(string filesPath, Action<Scene> build)
        {
            var game = new GameDefinition
            {
                Title = "Audio test",
                FirstScene = "Room",
                RegisterScenes = scenes => scenes.Register("Room", build),
                ResetStatics = GameStatics.ResetAll,
            };
            App = new App(game, new AppOptions { DataPath = _data.Root, FilesPath = filesPath, LogToConsole = false, Seed = 1 });
            App.Start();
        }

        public App App { get; }

        public void Seconds(float seconds)
        {
            // Rounds up to whole frames, so two seconds make 120 ticks and any positive time makes
            // at least one. Each tick is followed by a GUI pass.
            for (int i = 0; i < (int)MathF.Ceiling(seconds / Step); i++)
            {
                App.Tick(Step);
                App.RunGui();
            }
        }

        public void Dispose()
        {
            // The app goes first because its data path lies in the folder that is deleted next.
            App.Dispose();
            _data.Dispose();
        }
    }

    private static string ShippedSound => Path.Combine(AppContext.BaseDirectory, "Files", "Sound", AudioController.audioName);

    private static void OneController(Scene scene) => scene.Create("Player").AddComponent<AudioController>();

    [Fact]
    public void A_files_folder_named_with_spaces_a_hash_and_a_percent_still_plays_the_loop()
    {
        using var tree = new TempTree("files");
        // A space, a hash and a percent sign each need escaping in a file address; a bare hash
        // would begin the fragment and cut the path short.
        string files = tree.Dir("my files #1 (100%)");
        tree.Dir("my files #1 (100%)/Sound");
        File.Copy(ShippedSound, Path.Combine(files, "Sound", AudioController.audioName));
        // Built the simple way the address would name a different, shorter path.
        Assert.Null(WebRequest.LocalPath("file://" + files + "/Sound/" + AudioController.audioName));

        using var room = new Room(files, OneController);
        var controller = room.App.Scenes.Current!.FindObjectOfType<AudioController>()!;
        Assert.StartsWith("file:///", controller.soundPath);
        // The space becomes %20, the hash %23 and the percent sign %25, while the brackets stay as
        // they are.
        Assert.Contains("my%20files%20%231%20(100%25)/Sound/", controller.soundPath);
        // Nothing plays straight after the start, so the voice found later comes from the frames
        // in between.
        Assert.Empty(room.App.Audio.Voices);

        room.Seconds(0.2f);

        var voice = Assert.Single(room.App.Audio.Voices);
        Assert.Equal((AudioController.audioName, true), (voice.Clip.Name, voice.Loop));
        Assert.Same(controller.audioClip, voice.Clip);
    }

    [Fact]
    public void A_missing_sound_file_stays_silent_with_one_log_line()
    {
        using var tree = new TempTree("files");
        using var room = new Room(tree.Root, OneController);
        room.Seconds(2);

        Assert.Empty(room.App.Audio.Voices);
        Assert.Empty(room.App.Audio.History);
        // Any entry not at Information level counts as a problem, so one single entry also proves
        // that two seconds of frames did not repeat the complaint.
        var problems = room.App.Log.Recent.Where(l => l.Level != LogLevel.Information).Select(l => l.Message).ToList();
        Assert.Single(problems);
        Assert.Contains(AudioController.audioName, problems[0]);
        Assert.Contains("no such file", problems[0]);
    }

    [Fact]
    public void Two_controllers_load_the_file_twice_and_play_two_loops_that_go_on()
    {
        using var room = new Room(Path.Combine(AppContext.BaseDirectory, "Files"), scene =>
        {
            scene.Create("First").AddComponent<AudioController>();
            scene.Create("Second").AddComponent<AudioController>();
        });
        room.Seconds(0.2f);
        var voices = room.App.Audio.Voices;
        Assert.Equal(2, voices.Count);
        // Equal names would not show this: the two clips must be separate objects, one for each
        // controller.
        Assert.NotSame(voices[0].Clip, voices[1].Clip);

        float length = voices[0].Clip.Length;
        // Two and a half lengths take both voices past the end twice; a sound that played once
        // would be gone by then.
        room.Seconds(length * 2.5f);

        Assert.Equal(2, room.App.Audio.Voices.Count);
        // A position below the length shows that it wraps round instead of growing with time.
        Assert.All(room.App.Audio.Voices, v => Assert.True(v.Loop && v.Position < length));
        // History still holds one entry per controller, so going round again is not recorded as a
        // new start.
        Assert.Equal(["First", "Second"], room.App.Audio.History.Select(h => h.Source));
    }

    [Fact]
    public void The_shipped_sound_is_the_generators_tune_a_few_seconds_long_and_it_loops_without_a_click()
    {
        var shipped = WavFile.Decode(File.ReadAllBytes(ShippedSound), AudioController.audioName);
        var made = Tune.Render();
        // Compares byte for byte, so a change to the tune or the encoder fails here until the
        // shipped file is rendered again.
        Assert.Equal(WavFile.Encode(made), File.ReadAllBytes(ShippedSound));
        Assert.Equal((made.SampleRate, made.Channels, made.Samples.Length), (shipped.SampleRate, shipped.Channels, shipped.Samples.Length));
        Assert.InRange(shipped.Length, 4f, 12f);
        // The tolerance leaves room for the rounding of samples on their way through the file
        // format.
        for (int i = 0; i < made.Samples.Length; i++) Assert.Equal(made.Samples[i], shipped.Samples[i], 0.001f);

        // The step from the last sample round to the first is no bigger than the tune's own steps.
        var s = shipped.Samples;
        float steepest = 0;
        // Finds the largest jump between neighbouring samples. The seam may be at most half of it:
        // with a steepest step of 0.2, the last and first samples may lie 0.1 apart.
        for (int i = 1; i < s.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= steepest * 0.5f, $"seam {MathF.Abs(s[0] - s[^1])} against steepest {steepest}");
    }
}
