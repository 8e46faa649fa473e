/*
 * Builds the Memories panel once, with rows and tiles for all the days, and hands the finished
 * parts to a MemoriesGallery that pages through them. Rows of different pages share the same
 * screen slots, so paging is a matter of which rows are shown. Each tile is a pair, a button for a
 * seen ending and a box for a locked one, on the same rectangle. MemoryPictures sits on the same
 * panel and fills in the stills later, finding tiles through the gallery.
 */
using Rendezvous.Content;
using Rendezvous.Frontend;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Scenes;

/// <summary>
/// The Memories panel of the main menu: a page of four days, each a row of its three endings, with
/// Back, the count of memories and the page buttons. Laid out in the 1280x720 canvas, under the
/// banner strip.
/// </summary>
public static class MemoriesPanelBuilder
{
    public const string PanelName = "MemoriesPanel";

    /// <summary>Where the keys land when the panel opens: the first seen ending of the page shown.</summary>
    public static readonly string FirstTiles = string.Join(",",
        Enumerable.Range(1, Memories.Days).SelectMany(d => Enumerable.Range(1, Memories.EndingsPerDay).Select(e => $"Day{d}/Ending{e}")));
    private const float Top = 50;
    /// <summary>
    /// Rows start at 128 and step by 118 for tiles 108 high, which leaves gaps of 10. Four rows end
    /// at 128 + 3 * 118 + 108 = 590, above the page buttons.
    /// </summary>
    private const float RowTop = Top + 78;
    private const float RowStep = 118;
    private const float TileWidth = 360, TileHeight = 108, TileGap = 14, DayWidth = 112;
    /// <summary>
    /// Same 16:9 shape as the 320x180 stills that MemoryPictures draws, at half their size, so they
    /// are not stretched.
    /// </summary>
    private const float PictureWidth = 160, PictureHeight = 90;
    private static readonly Color Plum = Color.FromHex("2b2140");
    private static readonly Color Gold = Color.FromHex("ffcc4d");
    private static readonly Color TileColor = Color.FromHex("3d3160");
    private static readonly Color LockedColor = Color.FromHex("251c38");
    private static readonly Color Placeholder = Color.FromHex("4d4272");
    private static readonly Color Soft = Color.FromHex("c9c2d8");

    public static MemoriesGallery Build(Scene scene, GameObject canvas, GameObject mainPanel, IReadOnlyDictionary<string, StageShot> shots)
    {
        var album = MemoryAlbum.Build(shots);
        var panel = UiKit.Screen(scene, canvas, PanelName, Plum);
        var gallery = panel.AddComponent(new MemoriesGallery { MainMenuPanel = mainPanel });
        // Takes the gallery before its tiles exist. That works because MemoryPictures reads them
        // only in Update, so Tiles must be set before the first frame.
        panel.AddComponent(new MemoryPictures { Gallery = gallery, Album = album, Shots = shots });

        UiKit.Button(scene, panel, "BackButton", Strings.Get("common.back"), 0f, 0f, 20, Top + 16, 150, 52, gallery.OnClickBack, UiKit.Muted, labelSize: 22);
        UiKit.Label(scene, panel, "Title", Strings.Get("memories.title"), 0.5f, 0f, 0, Top + 12, 500, 60, size: 38, bold: true);
        gallery.Counter = UiKit.Label(scene, panel, "Counter", Memories.CounterText(0), 1f, 0f, -24, Top + 20, 320, 46, size: 26,
            align: TextAlign.Right, color: Gold, bold: true);

        // Three tiles and two gaps are written out here: 112 + 1080 + 28 = 1220, inside the 1280
        // canvas. Another number of endings per day needs a new sum.
        float rowWidth = DayWidth + 3 * TileWidth + 2 * TileGap;
        var rows = new GameObject[Memories.Days];
        var tiles = new MemoryTileView[Memories.Total];
        for (int day = 1; day <= Memories.Days; day++)
        {
            var row = scene.Create("Day" + day, panel);
            // The remainder gives the slot on the page: with four days to a page, day 6 takes slot
            // 1, at 128 + 118 = 246, the same place as day 2.
            row.AddComponent<Widget>().At(0.5f, 0f, 0, RowTop + (day - 1) % MemoriesGallery.DaysPerPage * RowStep, rowWidth, TileHeight);
            rows[day - 1] = row;
            UiKit.Label(scene, row, "DayLabel", Strings.Format("days.day", day), 0f, 0.5f, 0, 0, DayWidth - 8, 60, size: 28, align: TextAlign.Left, bold: true);
            for (int ending = 1; ending <= Memories.EndingsPerDay; ending++)
            {
                // Throws if the album lacks this day and ending, so the album must cover every
                // pair.
                var entry = album.First(e => e.Day == day && e.Ending == ending);
                // Tiles are stored day by day: with three endings, day 2, ending 3 is at 3 + 3 - 1
                // = 5. MemoryPictures works out which tiles are on the page from this order.
                tiles[(day - 1) * Memories.EndingsPerDay + ending - 1] = Tile(scene, row, gallery, entry, DayWidth + (ending - 1) * (TileWidth + TileGap));
            }
        }
        gallery.Rows = rows;
        gallery.Tiles = tiles;

        gallery.PreviousButton = UiKit.Button(scene, panel, "PreviousButton", Strings.Get("memories.earlier"), 0.5f, 1f, -340, -22, 250, 54,
            gallery.OnClickPreviousPage, UiKit.AccentDark, labelSize: 22);
        gallery.PageLabel = UiKit.Label(scene, panel, "PageLabel", "", 0.5f, 1f, 0, -22, 360, 54, size: 24, color: Soft);
        gallery.NextButton = UiKit.Button(scene, panel, "NextButton", Strings.Get("memories.later"), 0.5f, 1f, 340, -22, 250, 54,
            gallery.OnClickNextPage, UiKit.AccentDark, labelSize: 22);
        // Comes after the rows, tiles, page label and buttons are assigned, so that the gallery
        // has them all when it shows its first page.
        gallery.ShowPage(0);
        // Hangs from the canvas instead of the panel, so hiding the panel does not switch it off.
        scene.Create("MemoriesReturn", canvas).AddComponent(new MemoriesReturn { Gallery = gallery });
        return gallery;
    }

    private static MemoryTileView Tile(Scene scene, GameObject row, MemoriesGallery gallery, MemoryEntry entry, float x)
    {
        // Copied to locals so that each tile's click handler keeps its own day and ending.
        int day = entry.Day, ending = entry.Ending;
        var seen = UiKit.Button(scene, row, $"Ending{ending}", "", 0f, 0.5f, x, 0, TileWidth, TileHeight, () => gallery.OnClickMemory(day, ending), TileColor);
        // Shows the placeholder colour and icon until MemoryPictures gives it a file; if drawing
        // fails, it stays like this.
        var picture = scene.Create("Picture", seen.GameObject).AddComponent(new Image { Color = Placeholder, CornerRadius = 8, Icon = "▶", IconColor = Soft });
        picture.At(0f, 0.5f, 9, 0, PictureWidth, PictureHeight);
        // Starts at 180, clear of the picture's right edge at 169, and is 360 - 160 - 30 = 170
        // wide, which leaves 10 at the tile's right.
        var caption = UiKit.Label(scene, seen.GameObject, "Caption", entry.Caption, 0f, 0.5f, PictureWidth + 20, 0, TileWidth - PictureWidth - 30, TileHeight - 12,
            size: 19, align: TextAlign.Left);

        var locked = UiKit.Box(scene, row, $"Locked{ending}", 0f, 0.5f, x, 0, TileWidth, TileHeight, LockedColor, 16);
        locked.Outline = new Color(1, 1, 1, 0.18f);
        UiKit.Label(scene, locked.GameObject, "Text", Strings.Format("memories.locked", day), 0.5f, 0.5f, 0, 0, TileWidth - 24, TileHeight - 12, size: 20, color: Soft);
        // Starts hidden because it covers the same rectangle as the button; only one of the two
        // should show at a time.
        locked.GameObject.SetActive(false);
        return new MemoryTileView { Day = day, Ending = ending, Seen = seen, Picture = picture, Caption = caption, Locked = locked.GameObject };
    }
}
