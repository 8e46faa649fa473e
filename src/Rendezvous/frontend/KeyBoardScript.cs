using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>Name entry on the on-screen keyboard: a name finished with done is shown and stored.</summary>
public sealed class KeyBoardScript : Component
{
    public TouchScreenKeyboard? EnterNamePlace;
    public Text TextDisplayT = null!;

    private TouchScreenKeyboard? _copied;

    public void OpenKeyBoard()
    {
        EnterNamePlace = App.Keyboard.Open("", KeyboardType.Default);
    }

    protected override void Update()
    {
        if (App.Keyboard.Visible) return;
        // One copy per finished keyboard: copying again every frame would rewrite the same name on disk each frame.
        if (EnterNamePlace is not { Done: true } || _copied == EnterNamePlace) return;
        _copied = EnterNamePlace;
        string name = EnterNamePlace.Text;
        TextDisplayT.Content = name;
        Store.SetString(SaveDataScript.PlayerNameKey, name);
        // The profile confirms the name it holds, so it must hold the one just typed.
        SaveDataScript.PlayerName = name;
    }
}
