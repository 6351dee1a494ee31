/*
 * Builds each product from a few primitive shapes: Build picks the recipe by currency kind, with
 * Round, Fish and Leaves as shared helpers, and scales the result as a whole. ItemTemplate wraps
 * such a model in an object carrying an Item, so the stored display and the wish panels draw the
 * same shapes. Has tells whether a kind has a recipe of its own, and must be kept in agreement
 * with the switch in Build by hand. The class holds no state beyond a few fixed colours.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.World.Homestead;

/// <summary>
/// Small models of the homestead's produce, about a unit tall, standing on their origin and facing +z:
/// pineapple, carrot, strawberry, apple, orange, pear, blue fish and gold fish. The stalls show them on the
/// wish panels over customers' heads, and lay out their stored display with items made from them.
/// </summary>
public static class ProduceLooks
{
    private static readonly Rgba Leaf = new(67, 160, 71);
    private static readonly Rgba DarkLeaf = new(46, 125, 50);
    private static readonly Rgba Stem = new(93, 64, 55);

    /// <summary>Whether there is a model of <paramref name="kind"/>.</summary>
    public static bool Has(WalletCurrencyType kind) => kind is >= WalletCurrencyType.Flower1 and <= WalletCurrencyType.Fruit3 or WalletCurrencyType.Fish1 or WalletCurrencyType.Fish2;

    /// <summary>The model of <paramref name="kind"/> under <paramref name="parent"/>, scaled by <paramref name="size"/>.</summary>
    public static GameObject Build(GameObject parent, Models models, WalletCurrencyType kind, float size = 1f)
    {
        var root = parent.CreateChild(kind + "Look");
        // Scaling the root lets the recipes below use fixed numbers for a model about one unit
        // tall; their offsets shrink or grow along with the parts.
        root.Transform.LocalScale = new Vector3(size);
        switch (kind)
        {
            case WalletCurrencyType.Flower1:
                models.Part(root, "Fruit", Shape.Sphere, new Rgba(214, 160, 48), new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.75f, 0.5f));
                // A touch wider than the fruit, 0.52 against 0.5, so the band shows instead of
                // being buried.
                models.Part(root, "Band", Shape.Cylinder, new Rgba(176, 124, 36), new Vector3(0f, 0.4f, 0f), new Vector3(0.52f, 0.06f, 0.52f));
                Leaves(models, root, Leaf, new Vector3(0f, 0.75f, 0f), 5, 0.4f, 0.12f, 30f);
                break;
            case WalletCurrencyType.Flower2:
                // The half turn points the cone down. At 0.8 tall and centred at 0.4, its point
                // rests on the origin and its wide end is at 0.8, just above where the leaves
                // start.
                models.Part(root, "Root", Shape.Cone, new Rgba(245, 124, 0), new Vector3(0f, 0.4f, 0f), new Vector3(0.34f, 0.8f, 0.34f), new Vector3(0f, 0f, 180f));
                Leaves(models, root, new Rgba(76, 175, 80), new Vector3(0f, 0.78f, 0f), 3, 0.4f, 0.1f, 22f);
                break;
            case WalletCurrencyType.Flower3:
                models.Part(root, "Berry", Shape.Cone, new Rgba(229, 57, 53), new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.55f, 0.5f), new Vector3(0f, 0f, 180f));
                // As wide as the cone's upper end, so it rounds off the flat top.
                models.Part(root, "Top", Shape.Sphere, new Rgba(229, 57, 53), new Vector3(0f, 0.52f, 0f), new Vector3(0.5f, 0.22f, 0.5f));
                for (var i = 0; i < 4; i++)
                {
                    // Quarter turns starting at the front: the first seed is at z 0.17, the second
                    // at x 0.17. At height 0.36 the cone's radius is about 0.15, so the seeds sit
                    // half out of its surface.
                    var a = i * MathF.Tau / 4f;
                    models.Part(root, "Seed", Shape.Sphere, new Rgba(255, 235, 59), new Vector3(MathF.Sin(a) * 0.17f, 0.36f, MathF.Cos(a) * 0.17f), new Vector3(0.05f));
                }
                Leaves(models, root, Leaf, new Vector3(0f, 0.6f, 0f), 4, 0.2f, 0.12f, 70f);
                break;
            case WalletCurrencyType.Fruit1:
                Round(models, root, new Rgba(211, 47, 47), 0.55f);
                break;
            case WalletCurrencyType.Fruit2:
                Round(models, root, new Rgba(251, 140, 0), 0.58f);
                break;
            case WalletCurrencyType.Fruit3:
                models.Part(root, "Body", Shape.Sphere, new Rgba(192, 202, 51), new Vector3(0f, 0.25f, 0f), new Vector3(0.5f));
                models.Part(root, "Neck", Shape.Sphere, new Rgba(192, 202, 51), new Vector3(0f, 0.55f, 0f), new Vector3(0.32f, 0.38f, 0.32f));
                models.Part(root, "Stem", Shape.Cylinder, Stem, new Vector3(0f, 0.78f, 0f), new Vector3(0.04f, 0.14f, 0.04f));
                break;
            case WalletCurrencyType.Fish1:
                Fish(models, root, new Rgba(30, 136, 229), new Rgba(144, 202, 249));
                break;
            case WalletCurrencyType.Fish2:
                Fish(models, root, new Rgba(255, 179, 0), new Rgba(255, 224, 130));
                break;
            // A kind without a recipe still gets a visible model, so callers need not check Has to
            // avoid a failure.
            default:
                models.Part(root, "Box", Shape.Box, new Rgba(161, 136, 127), new Vector3(0f, 0.3f, 0f), new Vector3(0.5f));
                break;
        }
        return root;
    }

    /// <summary>
    /// An item of <paramref name="kind"/> as a stall lays it out again from its record: the model and the price,
    /// nothing that grows or runs; it is for customers only and cannot be caught.
    /// </summary>
    public static GameObject ItemTemplate(Models models, WalletCurrencyType kind, int cost)
    {
        // No collider is added, unlike the pond's own fish templates, which carry a trigger sphere
        // for catching.
        var template = GameObject.CreateTemplate(kind.ToString());
        var model = Build(template, models, kind, 1f);
        Models.Shadow(template, 0.35f, 0.2f);
        var modelTransform = model.Transform;
        template.AddComponent<Item>(i =>
        {
            i._walletCurrencyType = kind;
            i._cost = cost;
            i._model = modelTransform;
        });
        return template;
    }

    private static void Round(Models models, GameObject root, Rgba color, float size)
    {
        // Raising the centre by half the size rests the ball on the origin. For the apple, size
        // 0.55, the stem runs from 0.53 to 0.67, sunk 0.02 into the top so that no gap shows.
        models.Part(root, "Body", Shape.Sphere, color, new Vector3(0f, size * 0.5f, 0f), new Vector3(size));
        models.Part(root, "Stem", Shape.Cylinder, Stem, new Vector3(0f, size + 0.05f, 0f), new Vector3(0.05f, 0.14f, 0.05f));
        models.Part(root, "Leaf", Shape.Sphere, DarkLeaf, new Vector3(0.1f, size + 0.06f, 0f), new Vector3(0.18f, 0.04f, 0.1f), new Vector3(0f, 0f, -20f));
    }

    private static void Fish(Models models, GameObject root, Rgba body, Rgba belly)
    {
        // Lies along x with its head toward +x, so its side faces +z, the way the models are
        // viewed. The tail reaches from -0.63 to -0.33 and overlaps the body, which ends at -0.4.
        models.Part(root, "Body", Shape.Sphere, body, new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.42f, 0.26f));
        models.Part(root, "Belly", Shape.Sphere, belly, new Vector3(0.05f, 0.24f, 0f), new Vector3(0.55f, 0.22f, 0.24f));
        models.Part(root, "Tail", Shape.Cone, body, new Vector3(-0.48f, 0.3f, 0f), new Vector3(0.3f, 0.3f, 0.08f), new Vector3(0f, 0f, -90f));
        models.Part(root, "Fin", Shape.Cone, body, new Vector3(0f, 0.52f, 0f), new Vector3(0.22f, 0.18f, 0.06f));
        foreach (var side in new[] { -1f, 1f })
        {
            models.Part(root, "Eye", Shape.Sphere, new Rgba(33, 33, 33), new Vector3(0.27f, 0.34f, side * 0.11f), new Vector3(0.07f));
        }
    }

    /// <summary>
    /// Fans count cones evenly round one point; lean is the tilt from upright in degrees, so 22
    /// gives a tight tuft and 70 a nearly flat cap.
    /// </summary>
    private static void Leaves(Models models, GameObject root, Rgba color, Vector3 from, int count, float length, float width, float lean)
    {
        for (var i = 0; i < count; i++)
        {
            var yaw = i * 360f / count;
            var rotation = MathUtil.Euler(lean, yaw, 0f);
            // Shapes are placed by their centre, so the centre is moved half a length along the
            // leaned direction to keep the leaf's foot at from. With length 0.4 and lean 30 that
            // is about 0.17 up and 0.1 outward. The same lean and yaw must go to the part, or the
            // leaf would come away from its foot.
            var centre = from + Vector3.Transform(new Vector3(0f, length * 0.5f, 0f), rotation);
            models.Part(root, "Leaf", Shape.Cone, color, centre, new Vector3(width, length, width), new Vector3(lean, yaw, 0f));
        }
    }
}
