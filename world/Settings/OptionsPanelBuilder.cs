/*
 * Builds the options panel as a tree of objects, wires their events and leaves it hidden for the
 * caller to show. Build goes down the rows in order: RowObject makes a row's label, then Control
 * or Step hangs buttons on it, and an OptionToggle, OptionSlider or ResetProgress component
 * receives the clicks and changes. The rows' places come from the Row values and the size
 * constants, so the layout is arithmetic rather than measured. The reset question is made last,
 * and only then is it joined to the ResetProgress component made earlier.
 */
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.World.Settings;

/// <summary>
/// The options panel in the middle of the screen: the sound and music volumes, full screen, vsync, the frame
/// cap, muting in the background and the HUD's size, each kept in the store, "Reset progress" behind a
/// question, and Close. Every row is reached by the keyboard and pad focus like a button; a slider also has a
/// small − and + for the mouse.
/// </summary>
internal static class OptionsPanelBuilder
{
    /// <summary>
    /// RowObject starts labels 36 in from the panel's left, and controls end at Width - 72 from
    /// there: 36 + 588 = 624, which leaves the same 36 on the right.
    /// </summary>
    private const float Width = 660f;
    private const float RowStep = 58f;
    private const float Top = 96f;
    private const float ControlWidth = 220f;
    private const float SmallButton = 44f;
    private static readonly Rgba PanelColor = new(38, 50, 56, 240);
    private static readonly Rgba ButtonColor = new(84, 110, 122);
    private static readonly Rgba ResetColor = new(229, 83, 70);

    /// <summary>
    /// The value is used three ways: as the index into Captions, as the row's position down the
    /// panel, and, by its name, as the row object's name. Inserting or reordering a member moves
    /// rows and needs the same change in Captions.
    /// </summary>
    private enum Row
    {
        SoundVolume,
        MusicVolume,
        FullScreen,
        VSync,
        FrameCap,
        MuteInBackground,
        UiScale,
        Reset,
    }

    /// <summary>
    /// Indexed by Row, so it needs one caption per member in the same order; its length also sets
    /// the panel's height.
    /// </summary>
    private static readonly string[] Captions = ["Sound volume", "Music volume", "Full screen", "Vsync", "Frame cap", "Mute in background", "UI scale", "Progress"];

    /// <summary>Builds the panel, hidden; returns its object.</summary>
    public static GameObject Build(Scene scene, GameObject loadingScreen)
    {
        var rows = Captions.Length;
        // With eight rows this is 96 + 8 * 58 + 100 = 660. The last 100 holds Close, whose top is
        // at 660 - 22 - 64 = 574, below the reset button's lower edge at 531 + 24 = 555.
        var height = Top + rows * RowStep + 100f;
        var panel = scene.CreateObject("OptionsPanel");
        WindowLook.AddBackdrop(panel, new Vector2(Width, height), PanelColor);
        var focus = panel.AddComponent<FocusPanel>();
        WindowLook.AddTitle(panel, "Options", Width, 42f);

        VolumeRow(panel, Row.SoundVolume, Keys.SoundVolume);
        VolumeRow(panel, Row.MusicVolume, Keys.MusicVolume);
        ToggleRow(panel, Row.FullScreen, Keys.FullScreen, 0);
        ToggleRow(panel, Row.VSync, Keys.VSync, 1);
        // This slider moves over positions in FrameCaps, not over rates, hence the range from 0 to
        // Length - 1 in steps of 1. The callback works in rates and turns 0 into the platform's
        // Uncapped value.
        SliderRow(panel, Row.FrameCap, Keys.FrameCap, StoredRanges.FrameCap, 0, PlayerOptions.FrameCaps.Length - 1, 1, PlayerOptions.FrameCaps,
            rate => FrameRateCap.TargetFrameRate = rate == 0 ? FrameRateCap.Uncapped : rate);
        ToggleRow(panel, Row.MuteInBackground, Keys.MuteInBackground, 0);
        SliderRow(panel, Row.UiScale, Keys.UiScale, StoredRanges.UiScale, StoredRanges.MinUiScale, StoredRanges.MaxUiScale, 5, [], null);

        var reset = RowObject(panel, Row.Reset);
        // 220 + 2 * 44 + 12 = 320, the span of a slider row from the left edge of its minus to the
        // right edge of its plus, so the reset button lines up with both.
        var resetButton = Control(reset, "ResetButton", "Reset progress", ResetColor, ControlWidth + 2 * SmallButton + 12f);
        var resetter = reset.AddComponent<ResetProgress>(r => r._loadingScreen = loadingScreen);
        resetButton.Clicked += resetter.Ask;

        var close = panel.CreateChild("CloseButton").AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(0.5f, 1f);
            b.Pivot = new Vector2(0.5f, 1f);
            b.Offset = new Vector2(0f, -22f);
            b.Size = new Vector2(220f, 64f);
            b.Text = "Close";
            b.Color = new Rgba(67, 160, 71);
        });
        // Closing only hides the panel, so the same objects and handlers serve the next opening.
        close.Clicked += () => panel.SetActive(false);
        focus.Back += () => panel.SetActive(false);

        // The question is drawn over the panel: it comes last among the panel's children.
        var (question, yes, no) = Confirmation(panel, "ResetConfirmation", "Start a new game?\nYour progress is set aside\nin the data folder, not deleted.", "ResetButton", "Reset");
        // Set here rather than where the resetter is made, because the question has to be created
        // after the rows to be drawn over them.
        resetter._confirmation = question;
        yes.Clicked += resetter.Confirm;
        no.Clicked += resetter.Cancel;
        // Back on the question cancels just the question, while Back on the panel's own focus
        // closes the panel. The null check is waived because Confirmation adds a FocusPanel
        // itself.
        question.GetComponent<FocusPanel>()!.Back += resetter.Cancel;
        panel.SetActive(false);
        return panel;
    }

    private static GameObject RowObject(GameObject panel, Row row)
    {
        var obj = panel.CreateChild(row.ToString());
        obj.AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0f, 0f);
            l.Pivot = new Vector2(0f, 0.5f);
            // The half step puts the label's middle in the centre of its row: row 0 lies at 96 +
            // 29 = 125, row 7 at 96 + 435 = 531.
            l.Offset = new Vector2(36f, Top + RowStep * ((int)row + 0.5f));
            l.Size = new Vector2(300f, 44f);
            l.FontSize = 28f;
            l.Alignment = TextAlignment.Left;
            l.Text = Captions[(int)row];
        });
        return obj;
    }

    /// <summary>A button at the row's right; its anchor is the row label's rectangle.</summary>
    private static Button Control(GameObject row, string name, string text, Rgba color, float width) =>
        row.CreateChild(name).AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(0f, 0.5f);
            b.Pivot = new Vector2(1f, 0.5f);
            b.Offset = new Vector2(Width - 72f, 0f);
            b.Size = new Vector2(width, 48f);
            b.Text = text;
            b.FontSize = 26f;
            b.Color = color;
        });

    private static void ToggleRow(GameObject panel, Row row, string key, int absent)
    {
        var obj = RowObject(panel, row);
        var button = Control(obj, "Toggle", "ON", OptionToggle.OnColor, 120f);
        var toggle = obj.AddComponent<OptionToggle>(t =>
        {
            t._key = key;
            t._absent = absent;
            t._button = button;
        });
        button.Clicked += toggle.Toggle;
    }

    /// <summary>
    /// The reader is a lambda because StoredRanges.Volume needs the key; wrapping it lets the
    /// slider component ask for the volume whenever it needs it.
    /// </summary>
    private static void VolumeRow(GameObject panel, Row row, string key) =>
        SliderRow(panel, row, key, () => StoredRanges.Volume(key), 0, 100, 10, [], null);

    private static void SliderRow(GameObject panel, Row row, string key, Func<int> read, int min, int max, int step, int[] choices, Action<int>? stored)
    {
        var obj = RowObject(panel, row);
        var right = Width - 72f;
        var slider = obj.CreateChild("Slider").AddComponent<Slider>(s =>
        {
            s.Anchor = new Vector2(0f, 0.5f);
            s.Pivot = new Vector2(1f, 0.5f);
            // Laid out from the right edge at 588: plus covers 544 to 588, the slider 318 to 538
            // and minus 268 to 312, with gaps of 6 between them.
            s.Offset = new Vector2(right - SmallButton - 6f, 0f);
            s.Size = new Vector2(ControlWidth, 40f);
            s.Min = min;
            s.Max = max;
            s.Step = step;
        });
        var option = obj.AddComponent<OptionSlider>(o =>
        {
            o._key = key;
            o._read = read;
            o._choices = choices;
            o._stored = stored;
            o._slider = slider;
        });
        slider.Changed += option.Changed;
        // Both buttons go through the slider's own Change by one Step, 10 for a volume, instead of
        // touching the option directly.
        slider.Less = Step(obj, "Less", "-", right - SmallButton - 12f - ControlWidth, () => slider.Change(-slider.Step));
        slider.More = Step(obj, "More", "+", right, () => slider.Change(slider.Step));
    }

    private static Button Step(GameObject row, string name, string text, float right, Action tap)
    {
        var button = row.CreateChild(name).AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(0f, 0.5f);
            b.Pivot = new Vector2(1f, 0.5f);
            b.Offset = new Vector2(right, 0f);
            b.Size = new Vector2(SmallButton, 44f);
            b.Text = text;
            b.FontSize = 30f;
            b.Color = ButtonColor;
            b.Focusable = false; // the focus changes the slider itself with Left and Right
        });
        button.Clicked += tap;
        return button;
    }

    /// <summary>
    /// A question that starts afresh (a reset, a developer's wipe), hidden until asked: it dims <paramref name="panel"/>
    /// and offers <paramref name="yesText"/> and Cancel; Escape goes back from it as its panel says.
    /// </summary>
    internal static (GameObject Question, Button Yes, Button No) Confirmation(GameObject panel, string name, string text, string yesName, string yesText)
    {
        // Wires no handlers: the caller subscribes to both buttons and to the FocusPanel's Back,
        // and shows the object when the question is asked.
        var obj = panel.CreateChild(name);
        obj.AddComponent<Image>(i =>
        {
            // Far larger than the panel, so the dimming reaches well beyond its edges.
            i.Size = new Vector2(10000f, 10000f);
            i.Color = new Rgba(10, 16, 24, 170);
        });
        obj.AddComponent<FocusPanel>();
        var box = obj.CreateChild("Box");
        box.AddComponent<Image>(i =>
        {
            i.Size = new Vector2(560f, 250f);
            i.Color = new Rgba(250, 251, 253, 250);
            i.RoundedCorners = true;
            i.CornerRadius = 22f;
        });
        box.CreateChild("Question").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0.5f, 0f);
            l.Pivot = new Vector2(0.5f, 0f);
            l.Offset = new Vector2(0f, 20f);
            l.Size = new Vector2(520f, 120f);
            l.FontSize = 28f;
            l.Color = new Rgba(40, 52, 74);
            l.Outline = Rgba.Clear;
            l.Text = text;
        });
        var yes = box.CreateChild(yesName).AddComponent<Button>(b => Answer(b, yesText, ResetColor, -120f));
        var no = box.CreateChild("CancelButton").AddComponent<Button>(b => Answer(b, "Cancel", ButtonColor, 120f));
        obj.SetActive(false);
        return (obj, yes, no);
    }

    /// <summary>
    /// With a width of 200 and centres at -120 and 120, the two answers leave a gap of 40 and stay
    /// inside the 560 wide box.
    /// </summary>
    private static void Answer(Button b, string text, Rgba color, float x)
    {
        b.Anchor = new Vector2(0.5f, 1f);
        b.Pivot = new Vector2(0.5f, 1f);
        b.Offset = new Vector2(x, -22f);
        b.Size = new Vector2(200f, 64f);
        b.Text = text;
        b.Color = color;
    }
}
