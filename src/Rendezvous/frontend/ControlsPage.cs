using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>
/// The controls page of the settings: every action with its key. Pressing an action's key button
/// waits for the next key, which the action then takes (an action that had it takes the old one);
/// Escape, or B on the pad, gives up waiting. Defaults puts every key back.
/// </summary>
public sealed class ControlsPage : Component
{
    public static string Waiting => Strings.Get("controls.waiting");

    public Button[] KeyButtons = [];
    public Text Notice = null!;
    public Toggle ToggleWalk = null!;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private int _waitingFor = -1;

    /// <summary>While it waits for a key, the keys are its own: the menu's navigation leaves them alone.</summary>
    public bool TakesKeys => _waitingFor >= 0 && IsActiveAndEnabled;

    protected override void OnEnable()
    {
        _waitingFor = -1;
        if (ToggleWalk is not null) ToggleWalk.IsOn = KeyBindings.Toggles(Store);
        Refresh();
    }

    public void Begin(int action)
    {
        MenuManager.instance?.ButtonClickSound();
        _waitingFor = action;
        Refresh();
        KeyButtons[action].Label = Waiting;
        Notice.Content = Strings.Format("controls.pressNew", KeyBindings.Actions[action].Label, InputNames.Of(Input.BoundKey(KeyBindings.Actions[action].Default)));
    }

    public void OnChangeToggleWalk()
    {
        if (ToggleWalk.IsOn == KeyBindings.Toggles(Store)) return;
        MenuManager.instance?.ButtonClickSound();
        KeyBindings.SetToggles(App, ToggleWalk.IsOn);
    }

    public void OnClickDefaults()
    {
        MenuManager.instance?.ButtonClickSound();
        KeyBindings.ResetAll(App);
        _waitingFor = -1;
        Refresh();
        Notice.Content = Strings.Get("controls.defaultsDone");
    }

    public void OnClickClose()
    {
        MenuManager.instance?.ButtonClickSound();
        _waitingFor = -1;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_waitingFor < 0) return;
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B))
        {
            input.Consume(Key.Escape);
            input.Consume(PadButton.B);
            _waitingFor = -1;
            Refresh();
            return;
        }
        for (int i = 1; i < AllKeys.Length; i++)
        {
            var key = AllKeys[i];
            if (!input.GetKeyDown(key)) continue;
            // The key is the page's: no button's shortcut and no menu move takes it too.
            input.Consume(key);
            int action = _waitingFor;
            if (!KeyBindings.Choosable(key))
            {
                Notice.Content = Strings.Format("controls.fixedKey", InputNames.Of(key), KeyBindings.Actions[action].Label);
                return;
            }
            var before = Array.ConvertAll(KeyBindings.Actions, a => input.BoundKey(a.Default));
            int holder = Array.IndexOf(before, key);
            KeyBindings.Bind(App, action, key);
            _waitingFor = -1;
            Refresh();
            Notice.Content = holder >= 0 && holder != action
                ? Strings.Format("controls.swapped", KeyBindings.Actions[action].Label, InputNames.Of(key), KeyBindings.Actions[holder].Label, InputNames.Of(before[action]))
                : Strings.Format("controls.bound", KeyBindings.Actions[action].Label, InputNames.Of(key));
            return;
        }
    }

    private void Refresh()
    {
        for (int i = 0; i < KeyButtons.Length && i < KeyBindings.Actions.Length; i++)
            KeyButtons[i].Label = InputNames.Of(Input.BoundKey(KeyBindings.Actions[i].Default));
        if (Notice is not null && _waitingFor < 0) Notice.Content = Strings.Get("controls.notice");
    }
}
