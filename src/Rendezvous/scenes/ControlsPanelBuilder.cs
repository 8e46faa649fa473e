using Rendezvous.Frontend;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>The settings' controls page: the actions in two columns, each with the button of its key.</summary>
public static class ControlsPanelBuilder
{
    private const float Width = 860, Height = 620, Row = 64, Top = 110;

    public static ControlsPage Build(Scene scene, GameObject canvas, Color dim)
    {
        var panel = UiKit.Screen(scene, canvas, "ControlsPanel", dim);
        var box = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, 0, Width, Height, Color.FromHex("2e2748"), 20).GameObject;
        UiKit.Label(scene, box, "Title", "Controls", 0.5f, 0f, 0, 26, 400, 60, size: 40, bold: true);
        var page = panel.AddComponent(new ControlsPage());
        int perColumn = (KeyBindings.Actions.Length + 1) / 2;
        var buttons = new Button[KeyBindings.Actions.Length];
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            float left = i < perColumn ? 40 : Width / 2 + 10;
            float y = Top + (i % perColumn) * Row;
            UiKit.Label(scene, box, action.Name + "Label", action.Label, 0f, 0f, left, y, 250, 54, size: 20, align: TextAlign.Left);
            int index = i;
            buttons[i] = UiKit.Button(scene, box, action.Name + "Key", InputNames.Of(action.Default), 0f, 0f, left + 255, y, 130, 54,
                () => page.Begin(index), UiKit.AccentDark, labelSize: 20);
        }
        page.KeyButtons = buttons;
        page.Notice = UiKit.Label(scene, box, "Notice", "", 0.5f, 0f, 0, Top + perColumn * Row + 4, Width - 60, 40, size: 18,
            color: new Color(1, 1, 1, 0.75f));
        UiKit.Button(scene, box, "DefaultsButton", "Defaults", 0.5f, 1f, -120, -30, 220, 56, page.OnClickDefaults, UiKit.Muted, labelSize: 22);
        UiKit.Button(scene, box, "DoneButton", "Done", 0.5f, 1f, 120, -30, 200, 56, page.OnClickClose, UiKit.Accent, labelSize: 24);
        return page;
    }
}
