using System.Globalization;
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;
using Talvorin.World.Farms;

namespace Talvorin.World.Economy;

/// <summary>
/// The round pads the player stands on to pay, sell or buy: the pad with its ring and fill arc, the
/// trigger over it, the row of what it costs, the sign naming what it opens, and the circle portal made
/// of them. The economy's portals and the arena pads are built from these pieces.
/// </summary>
public sealed class PadBuilder
{
    public const int FillSegments = 36;
    public const float CostRowHeight = 3.4f;
    public const float CostTextSize = 1.5f;
    public const float SignTextSize = 1.3f;

    /// <summary>The gold of coins, on the cost rows and wherever coins are shown in the world.</summary>
    public static readonly Rgba CoinGold = new(255, 202, 40);

    private static readonly Rgba PadBase = new(255, 255, 255, 70);
    private static readonly Rgba RingColor = new(255, 255, 255);
    private static readonly Rgba FillColor = new(255, 202, 40);
    private static readonly Rgba SignColor = new(255, 248, 225);

    private static readonly WalletCurrencyType[] PriceKinds =
        [WalletCurrencyType.Coin, WalletCurrencyType.Chicken, WalletCurrencyType.Duck, WalletCurrencyType.Sheep, WalletCurrencyType.Pig, WalletCurrencyType.Cow];

    private readonly Models _models;
    private readonly float _radius;

    /// <param name="radius">The radius of a portal's pad, its trigger and where its labels stand.</param>
    public PadBuilder(Models models, float radius)
    {
        _models = models;
        _radius = radius;
    }

    /// <summary>
    /// A circle portal at <paramref name="at"/>: the pad with its ring and fill arc, a trigger, the cost
    /// row of the non-zero lines of <paramref name="price"/> (coins first), and a sign naming what it opens.
    /// </summary>
    public CirclePortal Portal(GameObject parent, string name, Vector3 at, int id, int[] price, GameObject activatable, EconomyContext context, string title, Action<CirclePortal> configure)
    {
        var r = _radius;
        var portalObject = parent.CreateChild(name);
        portalObject.Transform.Position = at;
        var visual = portalObject.CreateChild("Visual");
        var image = PadLook(visual, r);
        // A pad without a price (a stall's) stands before its building: its sign stays over the pad's middle.
        var free = price.All(p => p <= 0);
        Sign(portalObject, new Vector3(0, CostRowHeight + 3.5f, free ? 0f : LabelsBehind), title, SignTextSize);
        var lines = new List<Currency>();
        var coin = price.Length > 0 ? price[0] : 0;
        var row = CostRow(portalObject, price.Length > 0 ? price : new int[6], out var icons);
        var labels = row;
        lines.Add(new Currency { _currencyType = WalletCurrencyType.Coin, _cost = coin, _canvasText = labels[0], _canvasImage = icons[0], _iconSprite = IconOf(context.Icons, WalletCurrencyType.Coin) });
        for (var line = 1; line < price.Length; line++)
        {
            if (price[line] <= 0) continue;
            lines.Add(new Currency { _currencyType = PriceKinds[line], _cost = price[line], _canvasText = labels[line], _canvasImage = icons[line], _iconSprite = IconOf(context.Icons, PriceKinds[line]) });
        }
        PadTrigger(portalObject);
        var portal = portalObject.AddComponent<CirclePortal>(p =>
        {
            p._id = id;
            p._parent = visual.Transform;
            p._circleImage = image;
            p._farmerMover = context.FarmerMover;
            p._activatableObject = activatable;
            p._currencyes = lines;
            p._wallet = context.Wallet;
            configure(p);
        });
        return portal;
    }

    /// <summary>
    /// How far north of a pad's centre its sign and price row stand: over the pad's far rim, so that the
    /// carrier standing on the pad, and the tower it carries, do not hide them from the camera in the south.
    /// </summary>
    public float LabelsBehind => _radius + 0.4f;

    private static Sprite? IconOf(IReadOnlyList<Sprite?> icons, WalletCurrencyType kind) => (int)kind < icons.Count ? icons[(int)kind] : null;

    /// <summary>The volume over a round pad that hears who steps on it.</summary>
    public void PadTrigger(GameObject pad)
    {
        var r = _radius;
        pad.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, 1.5f, 0);
            c.Size = new Vector3(r * 2, 3f, r * 2);
        });
    }

    /// <summary>The round pad: a pale disc, a white ring and the arc of the fill, which follows the returned image.</summary>
    public Image PadLook(GameObject parent, float radius)
    {
        _models.Part(parent, "Disc", Shape.Cylinder, PadBase, new Vector3(0, 0.03f, 0), new Vector3(radius * 2, 0.04f, radius * 2));
        var ring = _models.Part(parent, "Ring", Shape.Torus, RingColor, new Vector3(0, 0.08f, 0), new Vector3(radius * 2, 1f, radius * 2));
        ring.GetComponent<ShapeRenderer>()!.Thickness = 0.06f;
        var arc = parent.CreateChild("FillArc");
        var segments = new List<GameObject>();
        var chord = MathF.Tau * (radius * 0.86f) / FillSegments;
        for (var i = 0; i < FillSegments; i++)
        {
            // Clockwise from twelve o'clock as seen from above, twelve o'clock being +z.
            var angle = (i + 0.5f) / FillSegments * MathF.Tau;
            var p = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * radius * 0.86f;
            var piece = _models.Part(arc, "Fill", Shape.Box, FillColor, p with { Y = 0.1f }, new Vector3(chord * 1.05f, 0.08f, radius * 0.2f), new Vector3(0, angle * 180f / MathF.PI, 0));
            piece.SetActive(false);
            segments.Add(piece);
        }
        var image = parent.AddComponent<Image>(i =>
        {
            i.Visible = false;
            i.FillAmount = 0f;
        });
        parent.AddComponent<RadialFill>(f =>
        {
            f._image = image;
            f._segments = segments;
        });
        return image;
    }

    /// <summary>
    /// The row of price lines above a pad, each a small model of what it asks for and its number, centred;
    /// the labels and icons come back indexed as the price lines (missing where the line is zero).
    /// </summary>
    public WorldText?[] CostRow(GameObject parent, int[] price, out GameObject?[] icons)
    {
        var labels = new WorldText?[6];
        icons = new GameObject?[6];
        var shown = Enumerable.Range(0, 6).Where(i => i < price.Length && price[i] > 0).ToList();
        const float width = 4.2f;
        var row = parent.CreateChild("CostRow");
        row.Transform.LocalPosition = new Vector3(0, CostRowHeight, LabelsBehind);
        for (var n = 0; n < shown.Count; n++)
        {
            var line = shown[n];
            var x = (n - (shown.Count - 1) * 0.5f) * width;
            var cell = row.CreateChild("Line" + line.ToString(CultureInfo.InvariantCulture));
            cell.Transform.LocalPosition = new Vector3(x, 0, 0);
            var icon = cell.CreateChild("Icon");
            // Wider numbers push their icon further left, so that the icon never sits under the digits.
            var digits = price[line].ToString(CultureInfo.InvariantCulture).Length;
            icon.Transform.LocalPosition = new Vector3(-1.1f - 0.45f * Math.Max(0, digits - 2), -0.5f, 0);
            icon.Transform.LocalScale = new Vector3(line == 0 ? 1.1f : 1.3f);
            if (line == 0)
            {
                _models.Part(icon, "Coin", Shape.Cylinder, new Rgba(230, 150, 0), new Vector3(0, 0.5f, 0), new Vector3(1f, 0.18f, 1f), new Vector3(90f, 0, 0));
                _models.Part(icon, "Face", Shape.Cylinder, CoinGold, new Vector3(0, 0.5f, -0.06f), new Vector3(0.72f, 0.12f, 0.72f), new Vector3(90f, 0, 0));
            }
            else
            {
                var look = AnimalLookOf(line, icon);
                look.Model.Transform.LocalRotation = MathUtil.Euler(0, 200f, 0);
            }
            icons[line] = icon;
            var text = cell.CreateChild("Number");
            text.Transform.LocalPosition = new Vector3(0.7f, 0, 0);
            labels[line] = text.AddComponent<WorldText>(t =>
            {
                t.Text = price[line].ToString(CultureInfo.InvariantCulture);
                t.Size = CostTextSize;
                t.Color = Currency.Met;
            });
        }
        return labels;
    }

    private AnimalLook AnimalLookOf(int line, GameObject parent)
    {
        var animals = new AnimalModels(_models);
        return line switch
        {
            1 => animals.Chicken(parent),
            2 => animals.Duck(parent),
            3 => animals.Sheep(parent),
            4 => animals.Pig(parent),
            _ => animals.Cow(parent),
        };
    }

    public static void Sign(GameObject parent, Vector3 at, string text, float size)
    {
        var sign = parent.CreateChild("Sign");
        sign.Transform.LocalPosition = at;
        sign.AddComponent<WorldText>(t =>
        {
            t.Text = text;
            t.Size = size;
            t.Color = SignColor;
            t.Outline = new Rgba(40, 30, 20, 220);
        });
    }
}
