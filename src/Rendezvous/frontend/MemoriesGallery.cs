using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>One ending's place in the gallery: its tile when seen (picture and caption), its locked tile when not.</summary>
public sealed class MemoryTileView
{
    public int Day;
    public int Ending;
    public Button Seen = null!;
    public Image Picture = null!;
    public Text Caption = null!;
    public GameObject Locked = null!;
}

/// <summary>
/// The Memories panel: the twenty days in rows of three endings, a page of days at a time. What is
/// seen is read from the store each time the panel opens; a seen tile plays its ending again.
/// </summary>
public sealed class MemoriesGallery : Component
{
    public const int DaysPerPage = 4;
    public const int Pages = (Memories.Days + DaysPerPage - 1) / DaysPerPage;

    public GameObject MainMenuPanel = null!;
    public GameObject[] Rows = Array.Empty<GameObject>();
    public MemoryTileView[] Tiles = Array.Empty<MemoryTileView>();
    public Text Counter = null!;
    public Text PageLabel = null!;
    public Button PreviousButton = null!;
    public Button NextButton = null!;

    private int _page;

    public int Page => _page;

    public MemoryTileView Tile(int day, int ending) => Tiles[(day - 1) * Memories.EndingsPerDay + ending - 1];

    /// <summary>Back from a replay: the menu opens where the player left it, on that day's page.</summary>
    public void Reopen(int day)
    {
        MainMenuPanel.SetActive(false);
        GameObject.SetActive(true);
        if (Memories.InRange(day, 1)) ShowPage((day - 1) / DaysPerPage);
    }

    protected override void OnEnable()
    {
        Refresh();
        ShowPage(_page);
    }

    /// <summary>Reads the sixty memory keys and shows each tile as seen or locked.</summary>
    public void Refresh()
    {
        int seen = 0;
        foreach (var tile in Tiles)
        {
            bool isSeen = Memories.IsSeen(Store, tile.Day, tile.Ending);
            if (isSeen) seen++;
            tile.Seen.GameObject.SetActive(isSeen);
            tile.Locked.SetActive(!isSeen);
        }
        Counter.Content = Memories.CounterText(seen);
    }

    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, Pages - 1);
        for (int i = 0; i < Rows.Length; i++) Rows[i].SetActive(i / DaysPerPage == _page);
        int first = _page * DaysPerPage + 1;
        int last = Math.Min(first + DaysPerPage - 1, Memories.Days);
        PageLabel.Content = Strings.Format("memories.page", first, last, Memories.Days);
        PreviousButton.Interactable = _page > 0;
        NextButton.Interactable = _page < Pages - 1;
    }

    // The pad's shoulder buttons turn the pages, as they do in most galleries.
    protected override void Update()
    {
        if (Input.GetPadButtonDown(PadButton.LeftBumper) && _page > 0) OnClickPreviousPage();
        else if (Input.GetPadButtonDown(PadButton.RightBumper) && _page < Pages - 1) OnClickNextPage();
    }

    public void OnClickPreviousPage()
    {
        MenuManager.instance?.ButtonClickSound();
        ShowPage(_page - 1);
    }

    public void OnClickNextPage()
    {
        MenuManager.instance?.ButtonClickSound();
        ShowPage(_page + 1);
    }

    public void OnClickBack()
    {
        MenuManager.instance?.ButtonClickSound();
        GameObject.SetActive(false);
        MainMenuPanel.SetActive(true);
    }

    /// <summary>Plays a seen ending again; the store's level to play is left as it is.</summary>
    public void OnClickMemory(int day, int ending)
    {
        if (!Memories.IsSeen(Store, day, ending)) return;
        MenuManager.instance?.ButtonClickSound();
        var request = App.Kept<MemoryReplayRequest>();
        request.Day = day;
        request.Ending = ending;
        Scenes.LoadScene(SceneNames.Memory);
    }
}

/// <summary>
/// Opens the gallery when the menu starts after a replay. It sits outside the gallery, which starts
/// hidden, and is made after the menu's controller, so it runs once the main panel is on.
/// </summary>
public sealed class MemoriesReturn : Component
{
    public MemoriesGallery Gallery = null!;

    protected override void Start()
    {
        var request = App.Kept<MemoryReplayRequest>();
        if (!request.BackToGallery) return;
        request.BackToGallery = false;
        Gallery.Reopen(request.Day);
    }
}

/// <summary>The count of memories on the main panel, read each time the panel shows.</summary>
public sealed class MemoriesCounter : Component
{
    public Text Target = null!;

    protected override void OnEnable() => Target.Content = Memories.CounterText(Memories.Count(Store));
}
