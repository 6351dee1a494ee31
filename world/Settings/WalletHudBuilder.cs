using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.World.Settings;

/// <summary>
/// The wallet and its HUD: the coin panel with its icon and label just left of the top centre, and a small
/// panel for each stock balance, its icon and count, in a row to its right (only the kinds in stock show).
/// </summary>
internal static class WalletHudBuilder
{
    private const float Top = 14f;
    private const float CoinPanelWidth = 210f;
    private const float CoinPanelHeight = 60f;
    private const float SmallPanelSize = 52f;
    private const float StockIconSize = 42f;
    private const float StockIconLeft = 5f;
    private const float CountGap = 3f;
    private const float CountRight = 9f;
    private const float CountFontSize = 28f;

    /// <summary>The advance of a digit of the HUD font, per pixel of font size (a little over, so counts never spill).</summary>
    private const float CharWidthPerFontSize = 0.71f;

    private const float Gap = 8f;

    /// <summary>How far right of the top centre the stock row may reach: short of the settings button on the narrowest HUD.</summary>
    private const float RowRightEdge = 436f;

    /// <summary>What the row leaves free at the screen's right edge: the settings button and its margin, on the narrowest HUD.</summary>
    private const float SettingsColumn = 580f - RowRightEdge;

    private static readonly Rgba PanelColor = new(0, 0, 0, 110);

    /// <summary>The stock balances with panels, in the order they stand, with their stored keys and the disc colour shown when a kind has no icon.</summary>
    private static readonly (WalletCurrencyType Kind, string Key, Rgba Fallback)[] StockPanels =
    [
        (WalletCurrencyType.Chicken, Keys.WalletChicken, new Rgba(250, 250, 250)),
        (WalletCurrencyType.Duck, Keys.WalletDuck, new Rgba(255, 213, 79)),
        (WalletCurrencyType.Sheep, Keys.WalletSheep, new Rgba(224, 224, 224)),
        (WalletCurrencyType.Pig, Keys.WalletPig, new Rgba(244, 143, 177)),
        (WalletCurrencyType.Cow, Keys.WalletCow, new Rgba(141, 110, 99)),
        (WalletCurrencyType.Flower1, Keys.WalletFlower1, new Rgba(255, 179, 0)),
        (WalletCurrencyType.Flower2, Keys.WalletFlower2, new Rgba(255, 112, 67)),
    ];

    private static readonly Rgba CoinFallback = new(255, 193, 7);

    public static Wallet Build(Scene scene, IReadOnlyList<Sprite?> iconsByKind, TutorArrow? tutorArrow)
    {
        var hud = scene.CreateObject("WalletHud");
        var coinPanel = Panel(hud, "CoinPanel", new Vector2(-Gap - CoinPanelWidth / 2, Top + CoinPanelHeight / 2), new Vector2(CoinPanelWidth, CoinPanelHeight));
        Icon(coinPanel, IconOf(iconsByKind, WalletCurrencyType.Coin), CoinFallback, new Vector2(0f, 0.5f), new Vector2(6f + 26f, 0f), 52f);
        var coinText = coinPanel.CreateChild("CoinText").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0f, 0.5f);
            l.Pivot = new Vector2(0f, 0.5f);
            l.Offset = new Vector2(66f, 0f);
            l.Size = new Vector2(CoinPanelWidth - 74f, CoinPanelHeight - 8f);
            l.FontSize = 36f;
            l.Alignment = TextAlignment.Left;
        });

        var panels = new Dictionary<WalletCurrencyType, GameObject>();
        var entries = new StockPanelRow.Entry[StockPanels.Length];
        var countLeft = StockIconLeft + StockIconSize + CountGap;
        for (var i = 0; i < StockPanels.Length; i++)
        {
            var (kind, key, fallback) = StockPanels[i];
            var panel = Panel(hud, kind + "Panel", new Vector2(Gap + SmallPanelSize / 2, Top + CoinPanelHeight / 2), new Vector2(SmallPanelSize));
            Icon(panel, IconOf(iconsByKind, kind), fallback, new Vector2(0f, 0.5f), new Vector2(StockIconLeft + StockIconSize / 2, 0f), StockIconSize);
            var count = panel.CreateChild("Count").AddComponent<Label>(l =>
            {
                l.Anchor = new Vector2(0f, 0.5f);
                l.Pivot = new Vector2(0f, 0.5f);
                l.Offset = new Vector2(countLeft, 0f);
                l.Size = new Vector2(0f, SmallPanelSize - 8f);
                l.FontSize = CountFontSize;
                l.Alignment = TextAlignment.Left;
            });
            panels[kind] = panel;
            entries[i] = new StockPanelRow.Entry(key, panel, panel.GetComponent<Image>()!, count, countLeft + CountRight);
        }
        hud.AddComponent<StockPanelRow>(r =>
        {
            r._entries = entries;
            r._start = new Vector2(Gap, Top + CoinPanelHeight / 2);
            r._maxWidth = RowRightEdge - Gap;
            r._rightReserve = SettingsColumn;
            r._gap = Gap;
            r._rowStep = SmallPanelSize + Gap;
            r._charWidth = CountFontSize * CharWidthPerFontSize;
        });

        var shown = hud.AddComponent<WalletHud>(h =>
        {
            h._coinText = coinText;
            h._coinCounter = coinText.GameObject.AddComponent<CoinCounter>(c => c._label = coinText);
            h._coinPanel = coinPanel;
            h._chickenPanel = panels[WalletCurrencyType.Chicken];
            h._duckPanel = panels[WalletCurrencyType.Duck];
            h._sheepPanel = panels[WalletCurrencyType.Sheep];
            h._pigPanel = panels[WalletCurrencyType.Pig];
            h._cowPanel = panels[WalletCurrencyType.Cow];
            h._flower1Panel = panels[WalletCurrencyType.Flower1];
            h._flower2Panel = panels[WalletCurrencyType.Flower2];
        });

        // The listeners join before the wallet is created, so its first label is shown; within one change the
        // tutorial counts inside the balance's store batch, then the HUD shows it, then analytics hears the total.
        return hud.AddComponent<Wallet>(w =>
        {
            ChickenTutorial.Follow(w, tutorArrow);
            shown.Follow(w);
            MoneyAnalytics.Follow(w);
        });
    }

    private static Sprite? IconOf(IReadOnlyList<Sprite?> icons, WalletCurrencyType kind) =>
        (int)kind < icons.Count ? icons[(int)kind] : null;

    /// <summary>A dark rounded panel hanging from the top centre of the screen, centred on <paramref name="centre"/> so its shake swells from the middle.</summary>
    private static GameObject Panel(GameObject hud, string name, Vector2 centre, Vector2 size)
    {
        var panel = hud.CreateChild(name);
        panel.AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0.5f, 0f);
            i.Offset = centre;
            i.Size = size;
            i.Color = PanelColor;
            i.RoundedCorners = true;
        });
        return panel;
    }

    private static void Icon(GameObject panel, Sprite? sprite, Rgba fallback, Vector2 anchor, Vector2 offset, float size) =>
        panel.CreateChild("Icon").AddComponent<Image>(i =>
        {
            i.Anchor = anchor;
            i.Offset = offset;
            i.Size = new Vector2(size);
            i.Sprite = sprite;
            i.Color = sprite == null ? fallback : Rgba.White;
            i.RoundedCorners = sprite == null;
            i.CornerRadius = size / 2;
        });
}
