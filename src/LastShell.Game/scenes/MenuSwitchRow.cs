using LastShell.Game.ui;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>A settings row: its caption, an on/off switch bound to an integer preference, and the "On"/"Off" label.</summary>
internal static class MenuSwitchRow
{
    private const float LabelLeft = 40, LabelWidth = 170, ControlLeft = 236, RowHeight = 48;

    public static BoolSlider Build(GameObject panel, string name, string caption, float top, string key, int initial)
    {
        Label(name + "Label", panel, new Rect(LabelLeft, top, LabelWidth, RowHeight), caption, 26, align: TextAlign.Left);
        var switchRect = new Rect(ControlLeft, top + 6, 88, 36);
        var holder = Node(name + "Switch", panel, switchRect);
        var body = Box("Switch", holder, new Rect(0, 0, switchRect.Width, switchRect.Height), MenuPalette.Secondary);
        body.CornerRadius = switchRect.Height / 2;
        var onOff = Label("T_OnOff", panel, new Rect(ControlLeft + 104, top, 80, RowHeight), initial == 1 ? "On" : "Off", 26,
            align: TextAlign.Left, bold: true);
        body.GameObject.AddComponent<Slider>(s => { s.FillColor = MenuPalette.Accent; s.HandleColor = MenuPalette.Ink; });
        var toggle = body.GameObject.AddComponent<BoolSlider>(b =>
        {
            b.OnOff = onOff;
            b.ppName = key;
            b.InitialValue = initial;
        });
        // The press is caught above the slider so that it never drags the switch.
        var hit = Box("B_" + name, holder, new Rect(0, 0, switchRect.Width, switchRect.Height), Color.Clear, catchesPointer: true);
        hit.GameObject.AddComponent<Button>().Clicked += toggle.OnSliderPress;
        return toggle;
    }
}
