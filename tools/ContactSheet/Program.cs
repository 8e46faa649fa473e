using Raylib_cs;

// Lays screenshots out on one sheet, a given number to a row, in the order given. Raylib's image
// functions work on the CPU, so no window opens.
if (args.Length < 3 || !int.TryParse(args[1], out int columns) || columns < 1)
{
    Console.Error.WriteLine("usage: ContactSheet OUT.png COLUMNS IMAGE.png...");
    return 2;
}

const int CellWidth = 426, CellHeight = 240, Gap = 4;
var files = args[2..];
int rows = (files.Length + columns - 1) / columns;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var sheet = Raylib.GenImageColor(columns * (CellWidth + Gap) + Gap, rows * (CellHeight + Gap) + Gap, new Color(24, 24, 28, 255));
int missing = 0;
for (int i = 0; i < files.Length; i++)
{
    if (!File.Exists(files[i])) { Console.Error.WriteLine($"missing: {files[i]}"); missing++; continue; }
    var shot = Raylib.LoadImage(files[i]);
    Raylib.ImageResize(ref shot, CellWidth, CellHeight);
    var at = new Rectangle(Gap + i % columns * (CellWidth + Gap), Gap + i / columns * (CellHeight + Gap), CellWidth, CellHeight);
    Raylib.ImageDraw(ref sheet, shot, new Rectangle(0, 0, CellWidth, CellHeight), at, Color.White);
    Raylib.UnloadImage(shot);
}
bool saved = Raylib.ExportImage(sheet, args[0]);
Raylib.UnloadImage(sheet);
if (!saved) { Console.Error.WriteLine($"could not write {args[0]}"); return 1; }
Console.WriteLine($"{files.Length - missing} pictures on {args[0]}");
return missing == 0 ? 0 : 1;
