/*
 * Builds the closed settings tab from top to bottom: volume, vibration where the device supports
 * it, then the round tally. The device check decides both the panel's height and the row the tally
 * takes, so the two must stay in step. Values are not read here; each control gets a preference
 * key and its component does the rest.
 */
using LastShell.Game.menu;
using LastShell.Game.ui;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>
/// The settings tab: the volume slider on "volume", on a device that can vibrate the vibration switch on "vibrations",
/// and the round tally switch.
/// </summary>
internal static class MenuSettingsTab
{
    private const float Width = 560, Height = 450;
    /// <summary>
    /// MenuSwitchRow repeats these columns and the row height with its own constants, so change
    /// both or the tally row no longer lines up.
    /// </summary>
    private const float RowLabelLeft = 40, RowLabelWidth = 170, ControlLeft = 236;
    private const float VolumeRow = 108, VibrationRow = 188, RowHeight = 48;

    public static GameObject Build(GameObject parent, Tab_Manager tabs, string name = "Tab_Settings")
    {
        bool vibrates = Device.CanVibrate;
        // Without vibration the panel loses one row pitch, 188 - 108 = 80, and is 370 high instead
        // of 450.
        float height = vibrates ? Height : Height - (VibrationRow - VolumeRow);
        var (tab, panel) = Tab(name, parent, Width, height, "Settings");

        Label("VolumeLabel", panel, new Rect(RowLabelLeft, VolumeRow, RowLabelWidth, RowHeight), "Volume", 26, align: TextAlign.Left);
        // The 16 high track sits 16 below the row's top, which centres it in the 48 high row.
        var track = Box("VolumeSlider", panel, new Rect(ControlLeft, VolumeRow + 16, 200, 16), MenuPalette.Edge, catchesPointer: true);
        track.CornerRadius = 8;
        var value = Label("T_Volume", panel, new Rect(ControlLeft + 212, VolumeRow, 72, RowHeight), "100", 26, align: TextAlign.Right, bold: true);
        track.GameObject.AddComponent<Slider>(s => { s.FillColor = MenuPalette.Accent; s.HandleColor = MenuPalette.Ink; });
        track.GameObject.AddComponent<VolumeSlider>(v =>
        {
            v.volume = value;
            v.PPname = "volume";
        });

        if (vibrates) BuildVibrationSwitch(panel);
        // The tally goes one pitch below the vibration row, at 268, or takes that row's place at
        // 188.
        float tallyRow = vibrates ? VibrationRow + (VibrationRow - VolumeRow) : VibrationRow;
        MenuSwitchRow.Build(panel, "RoundTally", "Round tally", tallyRow, RoundTally.PreferenceKey, 1);
        // Takes the computed height, not the constant, so the button follows the shortened panel.
        Button("B_CloseSettings", panel, MenuLayout.PanelButton(Width, height, 0, 1), "Close", () => tabs.CloseTab(tab));
        return tab;
    }

    private static void BuildVibrationSwitch(GameObject panel)
    {
        Label("VibrationsLabel", panel, new Rect(RowLabelLeft, VibrationRow, RowLabelWidth, RowHeight), "Vibrations", 26, align: TextAlign.Left);
        var switchRect = new Rect(ControlLeft, VibrationRow + 6, 88, 36);
        var holder = Node("VibrationsSwitch", panel, switchRect);
        var body = Box("Switch", holder, new Rect(0, 0, switchRect.Width, switchRect.Height), MenuPalette.Secondary);
        body.CornerRadius = switchRect.Height / 2;
        var onOff = Label("T_OnOff", panel, new Rect(ControlLeft + 104, VibrationRow, 80, RowHeight), "Off", 26, align: TextAlign.Left, bold: true);
        body.GameObject.AddComponent<Slider>(s => { s.FillColor = MenuPalette.Accent; s.HandleColor = MenuPalette.Ink; });
        var toggle = body.GameObject.AddComponent<BoolSlider>(b =>
        {
            b.OnOff = onOff;
            b.ppName = "vibrations";
            // Matches the "Off" the label starts with.
            b.InitialValue = 0;
        });
        // The press is caught above the slider so that it never drags the switch.
        var hit = Box("B_Vibrations", holder, new Rect(0, 0, switchRect.Width, switchRect.Height), Color.Clear, catchesPointer: true);
        hit.GameObject.AddComponent<Button>().Clicked += toggle.OnSliderPress;
    }
}
