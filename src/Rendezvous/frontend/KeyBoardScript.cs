using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>Name entry on the on-screen keyboard: a name finished with done is shown and stored.</summary>
public sealed class KeyBoardScript : Component
{
    public TouchScreenKeyboard? EnterNamePlace;
    public Text TextDisplayT = null!;

    private TouchScreenKeyboard? _copied;

    /// <summary>Opens on the name held now, so changing one letter does not mean typing it all again.</summary>
    public void OpenKeyBoard()
    {
        string held = SaveDataScript.PlayerName.Length > 0 ? SaveDataScript.PlayerName : Store.GetString(SaveDataScript.PlayerNameKey);
        EnterNamePlace = App.Keyboard.Open(held, KeyboardType.Default);
    }

    protected override void Update()
    {
        if (App.Keyboard.Visible) return;
        // One copy per finished keyboard: copying again every frame would rewrite the same name on disk each frame.
        if (EnterNamePlace is not { Done: true } || _copied == EnterNamePlace) return;
        _copied = EnterNamePlace;
        string name = EnterNamePlace.Text.Trim();
        // Done on an emptied field is not a wish to be nameless; the name held stays.
        if (name.Length == 0) return;
        TextDisplayT.Content = name;
        Store.SetString(SaveDataScript.PlayerNameKey, name);
        // The profile confirms the name it holds, so it must hold the one just typed.
        SaveDataScript.PlayerName = name;
    }
}
