using System.Globalization;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.World.Carrying;
using Talvorin.World.Farmer;

namespace Talvorin.World.Homestead;

/// <summary>
/// The customer templates of a line of goods: stickmen of a few looks who walk with a navigation agent, carry
/// what they buy in their hands, show what they wish over their heads and pull a happy or an angry face; and
/// the cart customer, who pushes a cart to carry a big order.
/// </summary>
public static class CustomerBuilder
{
    /// <summary>How high over the feet the wish panels and faces float.</summary>
    public const float WishHeight = 3.3f;

    /// <summary>How large the wish panels and faces are: readable from the camera's height.</summary>
    public const float WishScale = 1.5f;

    public const float AgentRadius = 0.45f;
    public const float CartRadius = 1f;
    public const int TowerSlots = 13;

    /// <summary>Customers' looks: shirts, trousers and hats of townsfolk, none in the farmer's colours.</summary>
    public static readonly IReadOnlyList<StickmanLook> Looks =
    [
        new(new Rgba(241, 194, 125), new Rgba(126, 87, 194), new Rgba(69, 90, 100), new Rgba(62, 39, 35), HatStyle.Cap, new Rgba(171, 71, 188), new Rgba(255, 238, 88)),
        new(new Rgba(141, 85, 36), new Rgba(38, 166, 154), new Rgba(121, 85, 72), new Rgba(33, 33, 33), HatStyle.StrawHat, new Rgba(255, 224, 130), new Rgba(0, 121, 107)),
        new(new Rgba(255, 204, 188), new Rgba(236, 64, 122), new Rgba(55, 71, 79), new Rgba(78, 52, 46), HatStyle.Cap, new Rgba(66, 165, 245), new Rgba(255, 255, 255)),
    ];

    public static readonly StickmanLook CartLook =
        new(new Rgba(224, 172, 105), new Rgba(255, 167, 38), new Rgba(93, 64, 55), new Rgba(33, 33, 33), HatStyle.StrawHat, new Rgba(188, 170, 164), new Rgba(216, 67, 21));

    private static readonly Rgba HappyFace = new(255, 213, 79);
    private static readonly Rgba AngryFace = new(239, 83, 80);
    private static readonly Rgba Feature = new(62, 39, 35);

    /// <summary>One template per look, wishing kinds of <paramref name="kinds"/>.</summary>
    public static List<Customer> Templates(Models models, IReadOnlyList<WalletCurrencyType> kinds, float speed, Vector3 standFacing, Sounds? sounds = null) =>
        Looks.Select((look, i) => Template(models, "Customer" + i.ToString(CultureInfo.InvariantCulture), look, kinds, speed, standFacing, cart: false, sounds)).ToList();

    /// <summary>The cart customer's template.</summary>
    public static Customer CartTemplate(Models models, IReadOnlyList<WalletCurrencyType> kinds, float speed, Vector3 standFacing, Sounds? sounds = null) =>
        Template(models, "CartCustomer", CartLook, kinds, speed, standFacing, cart: true, sounds);

    private static Customer Template(Models models, string name, StickmanLook look, IReadOnlyList<WalletCurrencyType> kinds, float speed, Vector3 standFacing, bool cart, Sounds? sounds)
    {
        var root = GameObject.CreateTemplate(name);
        root.Transform.Interpolate = true; // walked in fixed steps
        var stickman = StickmanBuilder.Build(root, models, "Model", look, isCustomer: true, withCart: cart);
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.Speed = speed;
            a.StoppingDistance = 0.05f;
            a.Radius = cart ? CartRadius : AgentRadius;
        });
        var hands = root.CreateChild("HandsAnchor");
        hands.Transform.LocalPosition = cart ? new Vector3(0f, 0.9f, 1.5f) : FarmerBuilder.HandsAnchorPosition;
        if (cart) Cart(models, root);
        var tower = CarryingBuilder.BuildTower(hands.Transform, TowerSlots, 0f, null, isCustomer: true, firstSlotHeight: FarmerBuilder.HandsSlotHeight);
        tower._farmerAnimator = stickman.Animation;
        if (cart) LayInCart(tower);
        // A customer's hands show no faint place for the next catch: it catches nothing.
        if (tower.GetComponent<SlotMarkers>() is { } markers)
        {
            markers.Enabled = false;
            foreach (var disc in markers._discs)
            {
                if (disc != null) disc.Visible = false;
            }
        }
        // A customer's hands are no tower a portal answers: walking past a stall's portal it opens nothing.
        foreach (var collider in tower.GameObject.Components.OfType<Collider>()) collider.Enabled = false;

        var wishRoot = root.CreateChild("Wish");
        wishRoot.Transform.LocalPosition = new Vector3(0f, WishHeight, 0f);
        wishRoot.Transform.LocalScale = new Vector3(WishScale);
        var panels = new List<WishPanel>();
        foreach (var kind in Enum.GetValues<WalletCurrencyType>()) panels.Add(Panel(models, wishRoot, kind, kinds.Contains(kind)));
        var wish = wishRoot.AddComponent<CustomerWish>(w => w._wishPanels = panels);

        var happy = new List<EmojiEffect> { Face(models, wishRoot, "Happy0", HappyFace, happy: true, wink: false), Face(models, wishRoot, "Happy1", HappyFace, happy: true, wink: true) };
        var angry = new List<EmojiEffect> { Face(models, wishRoot, "Angry0", AngryFace, happy: false, wink: false), Face(models, wishRoot, "Angry1", AngryFace.Scale(0.85f), happy: false, wink: true) };

        var animation = stickman.Animation;
        var mover = root.AddComponent<CustomerMover>(m =>
        {
            m._agent = agent;
            m._animator = animation;
            m._standFacing = standFacing;
        });
        return root.AddComponent<Customer>(c =>
        {
            c._wish = wish;
            c._mover = mover;
            c._slotsPool = tower;
            c._happyEmojiFXs = happy;
            c._angryEmojiFXs = angry;
            c._sounds = sounds;
        });
    }

    /// <summary>A wish panel of <paramref name="kind"/>: the kind's model and the count beside it, hidden until wished.</summary>
    private static WishPanel Panel(Models models, GameObject parent, WalletCurrencyType kind, bool withLook)
    {
        var panel = parent.CreateChild("Wish" + kind);
        var back = models.Part(panel, "Bubble", Shape.Sphere, new Rgba(255, 255, 255, 200), new Vector3(0.2f, 0.35f, 0.15f), new Vector3(1.45f, 0.95f, 0.2f));
        back.GetComponent<ShapeRenderer>()!.Material = new Material("WishBubble", new Rgba(255, 255, 255, 210)) { Unlit = true };
        if (withLook && ProduceLooks.Has(kind))
        {
            var look = ProduceLooks.Build(panel, models, kind, 0.8f);
            look.Transform.LocalPosition = new Vector3(-0.2f, 0f, 0f);
            look.Transform.LocalRotation = MathUtil.Euler(0f, 200f, 0f);
        }
        var text = panel.CreateChild("Count");
        text.Transform.LocalPosition = new Vector3(0.55f, 0.35f, -0.05f);
        var label = text.AddComponent<WorldText>(t =>
        {
            t.Size = 0.8f;
            t.Color = new Rgba(62, 39, 35);
            t.Outline = new Rgba(255, 255, 255, 200);
        });
        panel.SetActive(false);
        return panel.AddComponent<WishPanel>(p =>
        {
            p._currentWishType = kind;
            p._countText = label;
        });
    }

    /// <summary>A round face over the head, facing the camera: a smile or a frown, hidden until it pops up.</summary>
    private static EmojiEffect Face(Models models, GameObject parent, string name, Rgba color, bool happy, bool wink)
    {
        var face = parent.CreateChild(name);
        face.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        models.Part(face, "Face", Shape.Sphere, color, Vector3.Zero, new Vector3(0.9f));
        const float front = -0.42f;
        foreach (var side in new[] { -1f, 1f })
        {
            var closed = wink && side > 0;
            models.Part(face, "Eye", closed ? Shape.Box : Shape.Sphere, Feature, new Vector3(side * 0.17f, 0.1f, front), closed ? new Vector3(0.16f, 0.04f, 0.04f) : new Vector3(0.1f, 0.14f, 0.06f));
            if (!happy) models.Part(face, "Brow", Shape.Box, Feature, new Vector3(side * 0.18f, 0.26f, front + 0.02f), new Vector3(0.2f, 0.05f, 0.04f), new Vector3(0f, 0f, side * -25f));
        }
        // The mouth: a row of beads bending up into a smile or down into a frown.
        for (var i = 0; i < 5; i++)
        {
            var t = (i - 2) / 2f;
            var y = happy ? -0.16f + t * t * 0.08f : -0.24f - t * t * 0.07f + 0.07f;
            models.Part(face, "Mouth", Shape.Sphere, Feature, new Vector3(t * 0.17f, y, front + 0.01f), new Vector3(0.07f));
        }
        face.SetActive(false);
        return face.AddComponent<EmojiEffect>();
    }

    /// <summary>A cart's slots lie side by side in its bed, three across and four deep, the last on top: a big order piles up in it.</summary>
    private static void LayInCart(SnakeSlotsPool tower)
    {
        for (var i = 0; i < tower._slots.Count; i++)
        {
            var layer = i / 12;
            var at = i % 12;
            tower._slots[i].Transform.LocalPosition = new Vector3((at % 3 - 1) * 0.4f, layer * 0.4f, (at / 3 - 1.5f) * 0.34f);
        }
    }

    /// <summary>The cart pushed in front: a wooden box on two wheels with a handle back to the hands.</summary>
    private static void Cart(Models models, GameObject root)
    {
        var cart = root.CreateChild("Cart");
        cart.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        var wood = new Rgba(161, 110, 70);
        models.Part(cart, "Bed", Shape.Box, wood, new Vector3(0f, 0.75f, 0f), new Vector3(1.3f, 0.12f, 1.5f));
        foreach (var side in new[] { -1f, 1f })
        {
            models.Part(cart, "Side", Shape.Box, wood.Scale(0.85f), new Vector3(side * 0.62f, 1.0f, 0f), new Vector3(0.08f, 0.45f, 1.5f));
            models.Part(cart, "Wheel", Shape.Cylinder, new Rgba(66, 66, 66), new Vector3(side * 0.72f, 0.38f, 0f), new Vector3(0.75f, 0.1f, 0.75f), new Vector3(0f, 0f, 90f));
        }
        models.Part(cart, "Front", Shape.Box, wood.Scale(0.85f), new Vector3(0f, 1.0f, 0.72f), new Vector3(1.3f, 0.45f, 0.08f));
        models.Part(cart, "Handle", Shape.Box, new Rgba(121, 85, 72), new Vector3(0f, 1.1f, -0.95f), new Vector3(0.9f, 0.07f, 0.07f));
        Models.Shadow(cart, 1.1f, 0.25f);
    }
}
