namespace Rendezvous.Platform;

/// <summary>
/// Whether the player's progress was loaded and is being saved. The store sets it; a menu shows
/// <see cref="Notice"/>, one short sentence, when something went wrong.
/// </summary>
public sealed class StoreHealth
{
    public const string LoadFailedNotice = "Your saved progress could not be loaded, so the game started fresh.";
    public const string SaveFailedNotice = "Your progress could not be saved. The game keeps trying while it runs.";
    public const string NoSavingNotice = "Progress cannot be saved on this computer right now; it lasts until you quit.";

    private string? _loading, _saving;

    /// <summary>Never changes: for stores that cannot fail, such as one held in memory by a test.</summary>
    public static StoreHealth AllWell { get; } = new();

    /// <summary>The one sentence for the player, or null while all is well. A saving problem outranks a loading one: it is still going on.</summary>
    public string? Notice => _saving ?? _loading;
    public bool CouldNotLoad => _loading is not null;
    public bool SavesFailing => _saving is not null;

    public event Action? Changed;

    internal void LoadFailed() => Set(ref _loading, LoadFailedNotice);
    internal void SavingFailed(bool forGood) => Set(ref _saving, forGood ? NoSavingNotice : SaveFailedNotice);
    internal void SavingWorks() => Set(ref _saving, null);

    private void Set(ref string? field, string? value)
    {
        if (ReferenceEquals(this, AllWell) || field == value) return;
        field = value;
        Changed?.Invoke();
    }
}
