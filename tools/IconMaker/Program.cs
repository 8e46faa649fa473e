using Rendezvous.Frontend;
using Rendezvous.IconMaker;

// Paints the game's icon into OUT_DIR (default dist/icons): one PNG a size, rendezvous.ico and
// rendezvous.icns. The release script runs it; nothing it writes is kept in the repository.
//   dotnet run --project tools/IconMaker [-- OUT_DIR]
string outDir = args.Length > 0 ? args[0] : Path.Combine("dist", "icons");
Directory.CreateDirectory(outDir);

var pngs = new List<(int Size, byte[] Png)>();
foreach (int size in AppIcon.Sizes.Append(1024))
{
    var png = IconFiles.Png(AppIcon.Paint(size), size);
    pngs.Add((size, png));
    File.WriteAllBytes(Path.Combine(outDir, $"rendezvous-{size}.png"), png);
}
// Windows picks among 16 to 256; macOS among 16 to 1024.
File.WriteAllBytes(Path.Combine(outDir, "rendezvous.ico"), IconFiles.Ico(pngs.Where(p => p.Size <= 256).ToList()));
File.WriteAllBytes(Path.Combine(outDir, "rendezvous.icns"), IconFiles.Icns(pngs));
Console.WriteLine($"wrote {pngs.Count} sizes, rendezvous.ico and rendezvous.icns to {outDir}");
return 0;
