/*
 * Builds the developer options as one object tree and wires it up, leaving the behaviour to the
 * DevelopOptions component on the root. Build adds that component first, so that button clicks can
 * be bound to its methods as each button is made, and fills in its fields at the end, once the
 * panels, labels and toggles they refer to exist. The tap spot, the two panels and the menu are
 * separate children of the root, so each is shown or hidden without the others. The private
 * helpers only create and place widgets, and the class keeps no state between calls.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.World.Settings;

/// <summary>
/// The developer options of every location: the hidden tap spot over the level panel at the top left, the
/// developer menu in the middle of the screen (grants, the amount, the frame-rate and ads panels' switches,
/// the wipe behind a question, Close), the frame-rate panel at the bottom and the ads test panel at the bottom
/// right. Every button on the menu is an ordinary button, so the keyboard and pad focus reaches it.
/// </summary>
public static class DevelopOptionsBuilder
{
    public const string RootName = "DevelopOptions";
    public const string TapSpotName = "TapSpot";

    /// <summary>
    /// Half of this, 350, must hold the outer grant buttons, whose far edges lie 220 + 100 = 320
    /// from the middle.
    /// </summary>
    private const float Width = 700f;
    private static readonly Rgba PanelColor = new(33, 33, 33, 235);
    private static readonly Rgba GrantColor = new(255, 152, 0);
    private static readonly Rgba ButtonColor = new(84, 110, 122);
    private static readonly Rgba WipeColor = new(229, 83, 70);
    private static readonly Rgba CloseColor = new(67, 160, 71);

    /// <summary>
    /// The order here is the order on screen, three to a row. Six entries fill the two rows above
    /// the amount line; a seventh would start a row at 90 + 2 * 70 = 230 and run into the amount
    /// buttons at 240.
    /// </summary>
    private static readonly (DebugButton.ResourceType Kind, string Caption)[] Grants =
    [
        (DebugButton.ResourceType.Coin, "+10 Coins"),
        (DebugButton.ResourceType.Chicken, "+10 Chickens"),
        (DebugButton.ResourceType.Duck, "+10 Ducks"),
        (DebugButton.ResourceType.Sheep, "+10 Sheep"),
        (DebugButton.ResourceType.Pig, "+10 Pigs"),
        (DebugButton.ResourceType.Cow, "+10 Cows"),
    ];

    public static DevelopOptions Build(Scene scene, Wallet wallet)
    {
        var root = scene.CreateObject(RootName);
        var options = root.AddComponent<DevelopOptions>();

        // Drawn clear, and never stopped on by the focus: only those who know of it find it.
        var spot = root.CreateChild(TapSpotName).AddComponent<Button>(b =>
        {
            b.Anchor = Vector2.Zero;
            b.Pivot = Vector2.Zero;
            b.Offset = new Vector2(16f, 14f);
            b.Size = new Vector2(190f, 60f);
            b.Color = Rgba.Clear;
            b.Text = "";
            b.Focusable = false;
        });
        // The spot hangs from the root and not from the menu, so it can still be clicked while the
        // menu is inactive.
        spot.Clicked += options.TryOpenDevelopMode;

        var fps = FpsPanel(root);
        var ads = AdsPanel(root);
        var menu = root.CreateChild("DevelopMenu");
        // Goes in before the captions and buttons, as later children are drawn over earlier ones.
        // The lowest button, Close, ends at 476 + 60 = 536, inside the height of 560.
        WindowLook.AddBackdrop(menu, new Vector2(Width, 560f), PanelColor);
        var focus = menu.AddComponent<FocusPanel>();
        Text(menu, "Title", "Developer", 42f, new Vector2(0f, 20f), new Rgba(255, 213, 79));

        // Null when the wallet has no WalletHud or its panel is unset; the grant buttons then get
        // an empty list instead of a list holding null.
        var coinPanel = wallet.GetComponent<WalletHud>()?._coinPanel;
        for (var i = 0; i < Grants.Length; i++)
        {
            var (kind, caption) = Grants[i];
            // Whole-number division picks the row and the remainder picks the column: for i = 4, 4
            // % 3 - 1 = 0 gives x = 0 and 4 / 3 = 1 gives y = 160, the middle of the second row.
            var button = MenuButton(menu, "Debug" + kind, caption, GrantColor, new Vector2((i % 3 - 1) * 220f, 90f + i / 3 * 70f), new Vector2(200f, 56f));
            var debug = button.GameObject.AddComponent<DebugButton>(d =>
            {
                d._value = kind;
                d._wallet = wallet;
                d._allUI = coinPanel != null ? [coinPanel] : [];
            });
            button.Clicked += debug.AddValue;
        }

        // Set 8 lower than the buttons beside it so that their middles line up: 248 + 40 / 2 and
        // 240 + 56 / 2 are both 268.
        Text(menu, "AmountCaption", "Amount", 28f, new Vector2(-200f, 248f), Rgba.White);
        MenuButton(menu, "RemoveResourceCount", "-", ButtonColor, new Vector2(-40f, 240f), new Vector2(56f, 56f)).Clicked += options.RemoveResourceCount;
        var amount = Text(menu, "Amount", "100", 30f, new Vector2(50f, 248f), Rgba.White);
        MenuButton(menu, "AddResourceCount", "+", ButtonColor, new Vector2(140f, 240f), new Vector2(56f, 56f)).Clicked += options.AddResourceCount;

        // Both toggles start with the OFF caption and colour because FpsPanel and AdsPanel hand
        // back their panels inactive; change one and the other must follow.
        var fpsToggle = MenuButton(menu, "FPSToggle", "FPS: OFF", OptionToggle.OffColor, new Vector2(-120f, 320f), new Vector2(220f, 56f));
        fpsToggle.Clicked += options.SwitchFPS;
        var adsToggle = MenuButton(menu, "AdsToggle", "Ads: OFF", OptionToggle.OffColor, new Vector2(120f, 320f), new Vector2(220f, 56f));
        adsToggle.Clicked += options.SwitchAdsMenu;
        // This click only asks; ClearSaves is bound to the wipe button of the question below.
        MenuButton(menu, "ClearSaves", "Clear saves", WipeColor, new Vector2(0f, 396f), new Vector2(300f, 56f)).Clicked += options.AskClearSaves;
        var close = MenuButton(menu, "Close", "Close", CloseColor, new Vector2(0f, 476f), new Vector2(220f, 60f));
        close.Clicked += options.CloseDevelopMode;
        focus.Back += options.CloseDevelopMode;

        // The question is drawn over the menu: it comes last among the menu's children.
        var (question, wipe, cancel) = OptionsPanelBuilder.Confirmation(menu, "ClearConfirmation",
            "Wipe all progress and settings?\nThe old progress is set aside\nin the data folder, not deleted.", "WipeButton", "Wipe");
        // The loading screen is found by its name, so renaming that object breaks this link.
        var changer = wipe.GameObject.AddComponent<PrefsChanger>(p => p._loadingScreen = scene.Find("LoadingScreen"));
        wipe.Clicked += options.ClearSaves;
        cancel.Clicked += options.CancelClearSaves;
        // The question has a focus panel of its own, so going back from it cancels the wipe, while
        // the menu's own Back closes the menu.
        question.GetComponent<FocusPanel>()!.Back += options.CancelClearSaves;

        options._developMenu = menu;
        // FpsPanel returns the label, so the panel to switch is its parent; this holds only while
        // the label is a direct child of the panel.
        options._FPSMenu = fps.Transform.Parent!.GameObject;
        options._fpsText = fps;
        options._AdsMenu = ads;
        options._FPSToggle = fpsToggle;
        options._adsToggle = adsToggle;
        options._addedResourcesCountText = amount;
        options._clearConfirmation = question;
        options._prefsChanger = changer;
        menu.SetActive(false);
        return options;
    }

    /// <summary>A button hanging from the menu's top centre at <paramref name="at"/> (its own top centre).</summary>
    private static Button MenuButton(GameObject menu, string name, string text, Rgba color, Vector2 at, Vector2 size) =>
        menu.CreateChild(name).AddComponent<Button>(b =>
        {
            // With anchor and pivot both at the top centre, x = 0 centres the button, a negative x
            // moves it left, and y is the gap from the menu's top down to the button's top.
            b.Anchor = new Vector2(0.5f, 0f);
            b.Pivot = new Vector2(0.5f, 0f);
            b.Offset = at;
            b.Size = size;
            b.Text = text;
            b.FontSize = 26f;
            b.Color = color;
        });

    private static Label Text(GameObject parent, string name, string text, float size, Vector2 at, Rgba color) =>
        parent.CreateChild(name).AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0.5f, 0f);
            l.Pivot = new Vector2(0.5f, 0f);
            l.Offset = at;
            // The height follows the font size, so the 42 title gets a box 54 high.
            l.Size = new Vector2(260f, size + 12f);
            l.FontSize = size;
            l.Color = color;
            l.Text = text;
        });

    /// <summary>The frame-rate panel at the bottom centre, hidden until switched on.</summary>
    private static Label FpsPanel(GameObject root)
    {
        var panel = root.CreateChild("FPSPanel");
        panel.AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0.5f, 1f);
            i.Pivot = new Vector2(0.5f, 1f);
            // Measured from the bottom edge, so a negative y lifts the panel.
            i.Offset = new Vector2(0f, -16f);
            i.Size = new Vector2(300f, 48f);
            i.Color = new Rgba(0, 0, 0, 150);
            i.RoundedCorners = true;
        });
        var label = panel.CreateChild("FPSText").AddComponent<Label>(l =>
        {
            l.Size = new Vector2(290f, 40f);
            l.FontSize = 28f;
            l.Color = new Rgba(129, 199, 132);
            l.Text = "... FPS";
        });
        panel.SetActive(false);
        return label;
    }

    /// <summary>The advertisement test panel at the bottom right, hidden until switched on.</summary>
    private static GameObject AdsPanel(GameObject root)
    {
        var panel = root.CreateChild("AdsTestPanel");
        panel.AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(1f, 1f);
            i.Pivot = new Vector2(1f, 1f);
            // Both offsets are negative to move the panel inwards from the corner.
            i.Offset = new Vector2(-16f, -16f);
            i.Size = new Vector2(320f, 150f);
            i.Color = new Rgba(0, 0, 0, 150);
            i.RoundedCorners = true;
        });
        panel.CreateChild("AdsText").AddComponent<Label>(l =>
        {
            l.Size = new Vector2(300f, 140f);
            l.FontSize = 24f;
            l.Text = "Ad test panel\nBanner: test ads\nInterstitial: test ads\nRewarded: test ads";
        });
        panel.SetActive(false);
        return panel;
    }
}
