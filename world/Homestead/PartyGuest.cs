/*
 * Assembles one inactive-by-default set of visuals around a walking stickman and hands it back as
 * a reusable template. Template creates the root, hangs the body, agent, emojis, price label and
 * coin on it, and adds the Partyman component last, because that component is given references to
 * the pieces made before it. The emoji methods differ only in the shapes they draw; Emoji does the
 * shared work of creating, hiding and wrapping them. Nothing here plays an effect or moves the
 * guest.
 */
using System.Numerics;
using Talvorin.Lumber;
using Talvorin.Markets;
using Talvorin.Platform;
using Talvorin.World.Farmer;

namespace Talvorin.World.Homestead;

/// <summary>
/// The party guest's template: a stickman in party colours who walks with a navigation agent, shows a heart,
/// a star or a note while celebrating and a raincloud when the fire goes out, and pays with a coin and a "+3".
/// </summary>
public static class PartyGuest
{
    public const float AgentRadius = 0.45f;
    public const float EmojiHeight = 3.3f;

    private static readonly Rgba Heart = new(236, 64, 122);
    private static readonly Rgba Star = new(255, 213, 79);
    private static readonly Rgba Note = new(66, 165, 245);
    private static readonly Rgba Cloud = new(120, 144, 156);
    private static readonly Rgba Rain = new(79, 195, 247);

    /// <summary>
    /// Needs at least one entry in looks, since the first is read without a check and an empty list
    /// throws; later entries are ignored here. The speed goes unchanged to the agent.
    /// </summary>
    public static Partyman Template(Models models, IReadOnlyList<StickmanLook> looks, float speed)
    {
        var root = GameObject.CreateTemplate("Partyman");
        root.Transform.Interpolate = true;
        var stickman = StickmanBuilder.Build(root, models, "Model", looks[0], isCustomer: true);
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.Speed = speed;
            a.StoppingDistance = 0.05f;
            a.Radius = AgentRadius;
        });
        var emojis = root.CreateChild("Emoji");
        // The height is in the root's space, so the 1.4 scale below doesn't raise it; that scale
        // enlarges only what hangs underneath, so a heart lobe 0.5 wide shows 0.7 wide.
        emojis.Transform.LocalPosition = new Vector3(0, EmojiHeight, 0);
        emojis.Transform.LocalScale = new Vector3(1.4f);
        var positive = new List<EmojiEffect> { HeartEmoji(models, emojis), StarEmoji(models, emojis), NoteEmoji(models, emojis) };
        var negative = new List<EmojiEffect> { CloudEmoji(models, emojis) };
        var label = root.CreateChild("CoinsText");
        var text = label.AddComponent<WorldText>(t =>
        {
            t.Size = 1.2f;
            // The label stays active but is hidden twice, by zero alpha here and zero scale below,
            // so showing it takes raising both.
            t.Color = Economy.PadBuilder.CoinGold.WithAlpha(0f);
            t.Outline = new Rgba(62, 39, 35, 200);
        });
        label.Transform.LocalScale = Vector3.Zero;
        var coin = root.CreateChild("Coin");
        models.Part(coin, "Rim", Shape.Cylinder, new Rgba(230, 150, 0), Vector3.Zero, new Vector3(0.7f, 0.12f, 0.7f), new Vector3(90f, 0, 0));
        // Both discs are turned to face along Z. The rim spans -0.06 to 0.06 in depth and the face
        // -0.08 to 0, so the face stands 0.02 proud on the negative side and isn't buried in the
        // rim.
        models.Part(coin, "Face", Shape.Cylinder, Economy.PadBuilder.CoinGold, new Vector3(0, 0, -0.04f), new Vector3(0.5f, 0.08f, 0.5f), new Vector3(90f, 0, 0));
        coin.SetActive(false);
        var animation = stickman.Animation;
        return root.AddComponent<Partyman>(p =>
        {
            p._agent = agent;
            p._animator = animation;
            p._positiveEmoji = positive;
            p._negativeEmoji = negative;
            p._coinsText = text;
            p._coin = coin.Transform;
        });
    }

    /// <summary>
    /// Runs the shape callback at once, then switches the object off, so an emoji stays unseen
    /// until its object is activated.
    /// </summary>
    private static EmojiEffect Emoji(GameObject parent, string name, Action<GameObject> shape)
    {
        var o = parent.CreateChild(name);
        shape(o);
        o.SetActive(false);
        return o.AddComponent<EmojiEffect>();
    }

    private static EmojiEffect HeartEmoji(Models models, GameObject parent) => Emoji(parent, "Heart", o =>
    {
        models.Part(o, "LobeL", Shape.Sphere, Heart, new Vector3(-0.2f, 0.12f, 0), new Vector3(0.5f, 0.5f, 0.3f));
        models.Part(o, "LobeR", Shape.Sphere, Heart, new Vector3(0.2f, 0.12f, 0), new Vector3(0.5f, 0.5f, 0.3f));
        // Turned 45 degrees, the box puts a corner at the bottom, about 0.33 below its centre,
        // which makes the heart's point.
        models.Part(o, "Tip", Shape.Box, Heart, new Vector3(0, -0.12f, 0), new Vector3(0.46f, 0.46f, 0.28f), new Vector3(0, 0, 45f));
    });

    private static EmojiEffect StarEmoji(Models models, GameObject parent) => Emoji(parent, "Star", o =>
    {
        // Rays sit 72 degrees apart, clockwise from the top, each turned by the same angle to
        // point outwards: ray 1 lies near (0.21, 0.07) and leans -72 degrees.
        for (var i = 0; i < 5; i++)
            models.Part(o, "Ray", Shape.Cone, Star, new Vector3(MathF.Sin(i * MathF.Tau / 5) * 0.22f, MathF.Cos(i * MathF.Tau / 5) * 0.22f, 0), new Vector3(0.3f, 0.5f, 0.2f), new Vector3(0, 0, -i * 72f));
        models.Part(o, "Middle", Shape.Sphere, Star, Vector3.Zero, new Vector3(0.42f, 0.42f, 0.25f));
    });

    private static EmojiEffect NoteEmoji(Models models, GameObject parent) => Emoji(parent, "Note", o =>
    {
        models.Part(o, "Head", Shape.Sphere, Note, new Vector3(-0.12f, -0.25f, 0), new Vector3(0.36f, 0.26f, 0.2f));
        models.Part(o, "Stem", Shape.Box, Note, new Vector3(0.04f, 0.08f, 0), new Vector3(0.07f, 0.7f, 0.07f));
        models.Part(o, "Flag", Shape.Box, Note, new Vector3(0.16f, 0.36f, 0), new Vector3(0.26f, 0.1f, 0.07f), new Vector3(0, 0, -30f));
    });

    private static EmojiEffect CloudEmoji(Models models, GameObject parent) => Emoji(parent, "Raincloud", o =>
    {
        models.Part(o, "PuffL", Shape.Sphere, Cloud, new Vector3(-0.25f, 0.1f, 0), new Vector3(0.45f, 0.38f, 0.3f));
        models.Part(o, "PuffM", Shape.Sphere, Cloud, new Vector3(0, 0.2f, 0), new Vector3(0.55f, 0.48f, 0.32f));
        models.Part(o, "PuffR", Shape.Sphere, Cloud, new Vector3(0.25f, 0.1f, 0), new Vector3(0.45f, 0.38f, 0.3f));
        // Drops fall at x -0.22, 0 and 0.22; the odd index hangs 0.1 lower, so the middle one is
        // at -0.32.
        for (var i = 0; i < 3; i++)
            models.Part(o, "Drop", Shape.Sphere, Rain, new Vector3((i - 1) * 0.22f, -0.22f - (i % 2) * 0.1f, 0), new Vector3(0.08f, 0.14f, 0.08f));
    });
}
