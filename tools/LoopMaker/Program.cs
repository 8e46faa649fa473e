using Rendezvous.LoopMaker;
using Rendezvous.Platform;

// Writes the extras room's loop. Run from the repository's root:
//   dotnet run --project tools/LoopMaker [-- OUTPUT.wav]
string output = args.Length > 0 ? args[0] : Path.Combine("src", "Rendezvous", "Files", "Sound", "mario.wav");
var clip = Tune.Render();
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
File.WriteAllBytes(output, WavFile.Encode(clip));
Console.WriteLine($"wrote {output}: {clip}");
