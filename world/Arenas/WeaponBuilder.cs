/*
 * Builds what the weapon trade needs: the bag on the snake's head with its counters on the screen,
 * a template item per weapon kind, and the farm stall that takes the weapons. The bag must be
 * built first, because the stall's builder receives it, hands it to the market and then writes the
 * market back into the bag. Weapon kinds are known by index, the same one in the names, costs,
 * templates, texts and counter panels. The coin labels are made once with the stall and handed to
 * the market as a list.
 */
using System.Globalization;
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.World.Arenas;

/// <summary>The weapon stall and the place before it where the economy puts its portal.</summary>
public sealed record WeaponStallBuilt(WeaponMarket Market, Transform PortalAt);

/// <summary>The weapon bag on the snake with its HUD counters, the weapon items, and the weapon stall on the farm.</summary>
internal static class WeaponBuilder
{
    /// <summary>
    /// 8 units south of the stall and in line with it. Both positions are relative to the parent
    /// given to BuildMarket.
    /// </summary>
    public static readonly Vector3 PortalPosition = new(25, 0, 45);

    /// <summary>The stall's floating "+n" labels: how many, their line height, how far apart they stand and how much higher every other one starts.</summary>
    public const int CoinLabels = 3;
    public const float CoinLabelSize = 1.4f;
    public const float CoinLabelSpacing = 2.6f;
    /// <summary>
    /// A little more than the 1.4 line height, so a raised label clears its neighbours by 0.1.
    /// </summary>
    public const float CoinLabelStagger = 1.5f;
    public static readonly Vector3 StallPosition = new(25, 0, 53);

    /// <summary>
    /// The length sets how many kinds the bag gets, so a new name also needs a cost at the same
    /// index and a shape in Template, whose default case would otherwise draw a bow.
    /// </summary>
    private static readonly string[] Names = ["Club", "Sword", "Bow"];

    /// <summary>
    /// The costs must hold an entry for each name, in the same order, or the loop throws. The bag
    /// comes back without a market, which BuildMarket fills in later.
    /// </summary>
    public static WeaponBag BuildBag(Scene scene, Models models, Transform head, IReadOnlyList<int> costs)
    {
        var bagObject = head.GameObject.CreateChild("WeaponBag");
        // Relative to the head, above it and a little behind, so the bag travels and turns with
        // the snake.
        bagObject.Transform.LocalPosition = new Vector3(0, 1.6f, -0.6f);
        var model = bagObject.CreateChild("BagModel");
        models.Part(model, "Sack", Shape.Sphere, new Rgba(161, 136, 127), Vector3.Zero, new Vector3(1f, 0.9f, 0.9f));
        models.Part(model, "Tie", Shape.Cylinder, new Rgba(93, 64, 55), new Vector3(0, 0.45f, 0), new Vector3(0.35f, 0.15f, 0.35f));
        models.Part(model, "Handle", Shape.Box, new Rgba(121, 85, 72), new Vector3(0.1f, 0.7f, 0), new Vector3(0.1f, 0.6f, 0.1f), new Vector3(0, 0, 30));

        var hud = scene.CreateObject("WeaponHud");
        var templates = new List<GameObject?>();
        var texts = new List<Label?>();
        var uis = new List<GameObject?>();
        for (var i = 0; i < Names.Length; i++)
        {
            // The three lists grow by one entry in each pass, which keeps template, text and panel
            // of a kind at the same index.
            templates.Add(Template(models, i, costs[i]));
            var panel = hud.CreateChild(Names[i] + "Counter");
            panel.AddComponent<Image>(im =>
            {
                im.Anchor = new Vector2(0f, 0f);
                im.Pivot = new Vector2(0f, 0f);
                // The panels stand at 196, 254 and 312; a step of 58 over a height of 50 leaves a
                // gap of 8.
                im.Offset = new Vector2(16, 196 + i * 58);
                im.Size = new Vector2(150, 50);
                im.Color = new Rgba(0, 0, 0, 110);
                im.RoundedCorners = true;
            });
            panel.CreateChild("Name").AddComponent<Label>(l =>
            {
                l.Anchor = new Vector2(0f, 0.5f);
                l.Pivot = new Vector2(0f, 0.5f);
                l.Offset = new Vector2(10, 0);
                l.Size = new Vector2(80, 40);
                l.FontSize = 22;
                l.Alignment = TextAlignment.Left;
                l.Text = Names[i];
            });
            texts.Add(panel.CreateChild("Count").AddComponent<Label>(l =>
            {
                l.Anchor = new Vector2(1f, 0.5f);
                l.Pivot = new Vector2(1f, 0.5f);
                l.Offset = new Vector2(-10, 0);
                l.Size = new Vector2(50, 40);
                l.FontSize = 28;
                l.Color = new Rgba(255, 213, 79);
                l.Alignment = TextAlignment.Right;
                l.Text = "0";
            }));
            // Hidden while nothing is carried yet; the bag holds the panels in its list and can
            // show them from there.
            panel.SetActive(false);
            uis.Add(panel);
        }
        return bagObject.AddComponent<WeaponBag>(b =>
        {
            b._weaponTemplates = templates;
            b._countTexts = texts;
            b._countUiObjects = uis;
            b._model = model;
        });
    }

    /// <summary>A weapon item as it flies to the stall: club, sword or bow.</summary>
    private static GameObject Template(Models models, int kind, int cost)
    {
        // A template to make items from, not an item in play. The shape sits on a child, which the
        // weapon gets as its model, so it can be turned or scaled apart from the root.
        var root = GameObject.CreateTemplate(Names[kind]);
        var model = root.CreateChild("Model");
        switch (kind)
        {
            case 0:
                models.Part(model, "Club", Shape.Cone, new Rgba(121, 85, 72), new Vector3(0, 0.5f, 0), new Vector3(0.45f, 1.4f, 0.45f), new Vector3(180, 0, 0));
                break;
            case 1:
                models.Part(model, "Blade", Shape.Box, new Rgba(224, 224, 224), new Vector3(0, 0.7f, 0), new Vector3(0.16f, 1.3f, 0.05f));
                models.Part(model, "Guard", Shape.Box, new Rgba(255, 202, 40), new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.1f, 0.1f));
                break;
            default:
                models.Part(model, "Bow", Shape.Torus, new Rgba(121, 85, 72), new Vector3(0, 0.6f, 0), new Vector3(1.3f, 1.3f, 1.3f), new Vector3(0, 0, 90));
                break;
        }
        var modelTransform = model.Transform;
        root.AddComponent<Weapon>(w =>
        {
            // The price is fixed into the template here, so a later change to the cost list does
            // not reach it.
            w._cost = cost;
            w._walletCurrencyType = WalletCurrencyType.Coin;
            w._model = modelTransform;
        });
        return root;
    }

    /// <summary>The stall where the bag is emptied, its unload point, three coin labels, and the place where its portal stands.</summary>
    public static WeaponStallBuilt BuildMarket(GameObject parent, Models models, WeaponBag bag, Wallet wallet)
    {
        // An empty marker with nothing to see: only its transform is returned, as the spot for the
        // portal.
        var marker = parent.CreateChild("WeaponMarketPortal");
        marker.Transform.LocalPosition = PortalPosition;
        var stall = parent.CreateChild("WeaponMarket");
        stall.Transform.LocalPosition = StallPosition;
        var model = stall.CreateChild("StallModel");
        models.Part(model, "Counter", Shape.Box, new Rgba(141, 110, 99), new Vector3(0, 0.7f, 0), new Vector3(6f, 1.4f, 2f));
        models.Part(model, "Roof", Shape.Box, new Rgba(198, 40, 40), new Vector3(0, 3.6f, 0), new Vector3(6.6f, 0.3f, 2.8f));
        // The poles are 3.6 high around 1.8, so they stand on the ground and end at the roof's
        // middle height.
        foreach (var x in new[] { -2.8f, 2.8f }) models.Part(model, "Pole", Shape.Cylinder, new Rgba(93, 64, 55), new Vector3(x, 1.8f, 0.8f), new Vector3(0.2f, 3.6f, 0.2f));
        models.Part(model, "Sword", Shape.Box, new Rgba(224, 224, 224), new Vector3(-1.5f, 2f, -0.9f), new Vector3(0.15f, 1.6f, 0.05f), new Vector3(0, 0, 25));
        models.Part(model, "Shield", Shape.Cylinder, new Rgba(255, 202, 40), new Vector3(1.5f, 2f, -0.9f), new Vector3(1.2f, 0.1f, 1.2f), new Vector3(90, 0, 0));
        var sign = model.CreateChild("Sign");
        sign.Transform.LocalPosition = new Vector3(0, 4.4f, 0);
        sign.AddComponent<WorldText>(t =>
        {
            t.Text = "Weapons";
            t.Size = 1f;
        });
        Models.Shadow(model, 3.5f, 0.25f);
        // The unload point and the coin spots hang from the stall, not from its model, so they
        // hold still if the model is moved or scaled.
        var unload = stall.CreateChild("UnloadPoint");
        unload.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var labels = new List<WorldText?>();
        for (var i = 0; i < CoinLabels; i++)
        {
            // Each label rises from its own spot: side by side a label's width apart, every other one a line
            // higher, so the quick landings of a sale never print over one another.
            var spot = stall.CreateChild("CoinSpot" + i.ToString(CultureInfo.InvariantCulture));
            // Centres the row on the stall: for three labels x is -2.6, 0 and 2.6, and only the
            // middle one is raised, by 1.5. The -3 brings them out in front, on the portal's side.
            spot.Transform.LocalPosition = new Vector3((i - (CoinLabels - 1) * 0.5f) * CoinLabelSpacing, i % 2 * CoinLabelStagger, -3f);
            // The label is a child of its spot, so its own position starts at zero and it can rise
            // and return without knowing where the spot is.
            var label = spot.CreateChild("CoinText" + i.ToString(CultureInfo.InvariantCulture));
            // Hidden twice over, by zero scale here and zero alpha in the colour below, so showing
            // a label means raising both.
            label.Transform.LocalScale = Vector3.Zero;
            labels.Add(label.AddComponent<WorldText>(t =>
            {
                t.Size = CoinLabelSize;
                t.Color = new Rgba(255, 213, 79, 0);
                t.Outline = new Rgba(90, 50, 0, 200);
                t.Floating = true;
            }));
        }
        var market = stall.AddComponent<WeaponMarket>(m =>
        {
            m._unloadPoint = unload.Transform;
            m._model = model.Transform;
            m._weaponBag = bag;
            m._wallet = wallet;
            m._coinsTexts = labels;
        });
        // Bag and market refer to each other, so one link has to wait until both exist. Without
        // this line the bag would have no stall to unload at.
        bag._weaponMarket = market;
        return new WeaponStallBuilt(market, marker.Transform);
    }
}
