using System.Globalization;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>
/// Browsing the playable characters one at a time, with their ownership and buying them with coins.
/// The displayed character is stored as the choice at once, owned or not; only an owned one can go on.
/// </summary>
public sealed class PlayerSelection : Component
{
    public const string OwnedKeyPrefix = "Car";

    public GameObject carsParent = null!;
    public GameObject play = null!;
    public GameObject notenoughcoins = null!;
    public int[] CarPrice = Array.Empty<int>();
    public Text Coins = null!;
    public static int currentCar;

    /// <summary>The buy button; hidden for a character already owned, so nobody pays twice.</summary>
    public GameObject? buy;
    /// <summary>Shows the displayed character's name with its price, or that it is owned.</summary>
    public Text? PriceText;
    public string[] CarNames = Array.Empty<string>();

    private int _shownScore = int.MinValue;
    private int _lastOwned;
    private bool _started;
    // The first opening of a run starts from the stored character, so looking at the panel does not
    // quietly change a returning player's choice back to the first character.
    private sealed class Run
    {
        public bool Placed;
    }

    protected override void Start()
    {
        carsParent.SetActive(true);
        Store.SetInt(OwnedKeyPrefix + "0", 1);
        var run = App.Kept<Run>();
        if (!run.Placed)
        {
            run.Placed = true;
            int stored = Store.GetInt(SaveDataScript.PlayerSelectKey);
            if (stored >= 1 && stored <= carsParent.ChildCount && IsOwned(stored - 1)) currentCar = stored - 1;
        }
        _started = true;
        OnClickChangeCar(0);
    }

    protected override void OnEnable()
    {
        // A later opening in the same visit shows the choice as it stands, without a click.
        if (_started) Show();
    }

    protected override void OnDisable()
    {
        // Leaving the panel with a character that is not owned keeps the last owned one as the choice,
        // so nobody plays a character they have not bought.
        if (!_started || IsOwned(currentCar)) return;
        currentCar = _lastOwned;
        Show();
    }

    private bool IsOwned(int index) => Store.GetInt(OwnedKey(index)) == 1;

    public static string OwnedKey(int index) => OwnedKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    public void OnClickChangeCar(int no)
    {
        MenuManager.instance?.ButtonClickSound();
        currentCar += no;
        Show();
    }

    private void Show()
    {
        int count = carsParent.ChildCount;
        if (currentCar >= count) currentCar = 0;
        if (currentCar < 0) currentCar = count - 1;
        for (int i = 0; i < count; i++) carsParent.GetChild(i).SetActive(i == currentCar);
        ShowOwnership(Store.GetInt(OwnedKey(currentCar)) == 1);
        SaveDataScript.PlayerSelectValue = currentCar + 1;
        Store.SetInt(SaveDataScript.PlayerSelectKey, currentCar + 1);
    }

    public void OnClickBuyCar()
    {
        // Paying again for a character already owned would only take coins away.
        if (Store.GetInt(OwnedKey(currentCar)) == 1)
        {
            ShowOwnership(true);
            MenuManager.instance?.ButtonClickSound();
            return;
        }
        int price = Price(currentCar);
        var prefs = Preferences.Instance;
        if (prefs.Score - price < 0)
        {
            notenoughcoins.SetActive(true);
        }
        else
        {
            Store.SetInt(OwnedKey(currentCar), 1);
            prefs.Score = prefs.Score - price;
            Log.Info($"character {currentCar + 1} bought for {price} coins");
            ShowOwnership(true);
        }
        MenuManager.instance?.ButtonClickSound();
    }

    /// <summary>Closes the not-enough-coins message.</summary>
    public void OnClickCloseNotEnoughCoins()
    {
        MenuManager.instance?.ButtonClickSound();
        notenoughcoins.SetActive(false);
    }

    protected override void Update()
    {
        // The text changes only when the coins do, so a steady frame builds no string.
        int score = Preferences.Instance.Score;
        if (score == _shownScore) return;
        _shownScore = score;
        Coins.Content = score.ToString(CultureInfo.InvariantCulture);
    }

    public int Price(int index)
    {
        if (index >= 0 && index < CarPrice.Length) return CarPrice[index];
        Log.Warning($"character {index + 1} has no price; it cannot be bought");
        return int.MaxValue;
    }

    private void ShowOwnership(bool owned)
    {
        if (owned) _lastOwned = currentCar;
        play.SetActive(owned);
        buy?.SetActive(!owned);
        if (PriceText is not null)
        {
            int price = currentCar < CarPrice.Length ? CarPrice[currentCar] : 0;
            string name = currentCar < CarNames.Length ? CarNames[currentCar] : Strings.Format("select.character", currentCar + 1);
            string state = owned ? Strings.Get("select.yours") : price == 0 ? Strings.Get("select.free") : Strings.Format("select.price", price);
            PriceText.Content = name + " · " + state;
        }
        if (!owned && buy?.GetComponent<Button>() is { } button)
        {
            int price = currentCar < CarPrice.Length ? CarPrice[currentCar] : 0;
            button.Label = price == 0 ? Strings.Get("select.unlock") : Strings.Format("select.buyFor", price);
        }
    }

    internal static void ResetStatics()
    {
        currentCar = 0;
    }
}
