using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>
/// The wallet and its HUD: the coin panel with its icon and label just left of the top centre, and a small
/// icon panel for each stock balance in a row to its right.
/// </summary>
internal static class WalletHudBuilder
{
    private const float Top = 14f;
    private const float CoinPanelWidth = 210f;
    private const float CoinPanelHeight = 60f;
    private const float SmallPanelSize = 52f;
    private const float Gap = 8f;

    private static readonly Rgba PanelColor = new(0, 0, 0, 110);

    /// <summary>The stock balances with panels, in the order they stand, and the disc colour shown when a kind has no icon.</summary>
    private static readonly (WalletCurrencyType Kind, Rgba Fallback)[] StockPanels =
    [
        (WalletCurrencyType.Chicken, new Rgba(250, 250, 250)),
        (WalletCurrencyType.Duck, new Rgba(255, 213, 79)),
        (WalletCurrencyType.Sheep, new Rgba(224, 224, 224)),
        (WalletCurrencyType.Pig, new Rgba(244, 143, 177)),
        (WalletCurrencyType.Cow, new Rgba(141, 110, 99)),
        (WalletCurrencyType.Flower1, new Rgba(255, 179, 0)),
        (WalletCurrencyType.Flower2, new Rgba(255, 112, 67)),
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
        for (var i = 0; i < StockPanels.Length; i++)
        {
            var (kind, fallback) = StockPanels[i];
            var centre = new Vector2(Gap + SmallPanelSize / 2 + i * (SmallPanelSize + Gap), Top + CoinPanelHeight / 2);
            var panel = Panel(hud, kind + "Panel", centre, new Vector2(SmallPanelSize));
            Icon(panel, IconOf(iconsByKind, kind), fallback, new Vector2(0.5f), Vector2.Zero, SmallPanelSize - 8f);
            panels[kind] = panel;
        }

        return hud.AddComponent<Wallet>(w =>
        {
            w._coinText = coinText;
            w._coinCounter = coinText.GameObject.AddComponent<CoinCounter>(c => c._label = coinText);
            w._coinPanel = coinPanel;
            w._chickenPanel = panels[WalletCurrencyType.Chicken];
            w._duckPanel = panels[WalletCurrencyType.Duck];
            w._sheepPanel = panels[WalletCurrencyType.Sheep];
            w._pigPanel = panels[WalletCurrencyType.Pig];
            w._cowPanel = panels[WalletCurrencyType.Cow];
            w._flower1Panel = panels[WalletCurrencyType.Flower1];
            w._flower2Panel = panels[WalletCurrencyType.Flower2];
            w._tutorArrow = tutorArrow;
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
