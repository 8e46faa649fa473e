/*
 * Lays out a settings screen with a typing-speed dropdown, an auto-read toggle and a Done button,
 * and returns the ChatPage component that handles them. Build measures the translated texts first,
 * because the window's width follows from them. It then adds the ChatPage before the controls, so
 * that their handlers can call it. Those handlers pass no value on; each control is stored on the
 * page instead.
 */
using Rendezvous.Frontend;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Scenes;

/// <summary>The settings' chat page: the typing speed and auto-read.</summary>
public static class ChatPagePanelBuilder
{
    public static ChatPage Build(Scene scene, GameObject canvas, Color dim)
    {
        var panel = UiKit.Screen(scene, canvas, "ChatSettingsPanel", dim);
        // At a larger text size the page widens so its choice and its label sit side by side whole.
        var speeds = Enumerable.Range(0, StoredChat.SpeedCount).Select(StoredChat.SpeedName).ToList();
        float dropWidth = UiKit.DropdownWidth(scene, speeds, 24, 220, 54), labelWidth = MathF.Max(250, UiKit.LabelWidth(scene, Strings.Get("chatPage.typingSpeed"), 26));
        float toggleWidth = UiKit.ToggleWidth(scene, Strings.Get("chatPage.autoRead"), 24, 480, 52);
        // The wider row sets the width: label, 20 gap and dropdown, or the toggle, each with 60 at
        // either side. A label of 250, a dropdown of 220 and a toggle of 480 give max(600, 610,
        // 600) = 610.
        float width = MathF.Max(600, MathF.Max(60 + labelWidth + 20 + dropWidth + 60, toggleWidth + 120));
        var box = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, 0, width, 400, Color.FromHex("2e2748"), 20).GameObject;
        UiKit.Label(scene, box, "Title", Strings.Get("chatPage.title"), 0.5f, 0f, 0, 26, 400, 60, size: 40, bold: true);
        var page = panel.AddComponent(new ChatPage());

        UiKit.Label(scene, box, "TypingSpeedLabel", Strings.Get("chatPage.typingSpeed"), 0f, 0f, 60, 110, labelWidth, 54, size: 26, align: TextAlign.Left);
        var drop = scene.Create("TypingSpeedDropdown", box).AddComponent(new Dropdown { Color = UiKit.AccentDark, CornerRadius = 12, LabelSize = 24 });
        // Added in speed order, so an option's index is the speed's number, from 0 to SpeedCount -
        // 1.
        drop.Options.AddRange(speeds);
        drop.At(1f, 0f, -60, 110, dropWidth, 54);
        // Without a MenuManager only the click sound is skipped; the page still hears of the
        // change.
        drop.ValueChanged += _ => { MenuManager.instance?.ButtonClickSound(); page.OnChangeTypingSpeed(); };
        page.TypingSpeedDropdown = drop;

        var toggle = scene.Create("AutoReadToggle", box).AddComponent(new Toggle
        {
            Label = Strings.Get("chatPage.autoRead"),
            LabelSize = 24,
            Color = new Color(1, 1, 1, 0.08f),
            CornerRadius = 12,
        });
        toggle.At(0.5f, 0f, 0, 190, toggleWidth, 52);
        toggle.ValueChanged += _ => { page.OnChangeAutoRead(); MenuManager.instance?.ButtonClickSound(); };
        page.AutoReadToggle = toggle;
        UiKit.Label(scene, box, "AutoReadNote", Strings.Get("chatPage.autoReadNote"),
            0.5f, 0f, 0, 250, toggleWidth, 56, size: 16, color: new Color(1, 1, 1, 0.6f));

        // Placed from the bottom edge, it starts at 400 - 26 - 56 = 318, just 12 below the note's
        // end at 250 + 56 = 306, so another row needs a taller window.
        UiKit.Button(scene, box, "DoneButton", Strings.Get("common.done"), 0.5f, 1f, 0, -26, 200, 56, page.OnClickClose, UiKit.Accent, labelSize: 24);
        return page;
    }
}
