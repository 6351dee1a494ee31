using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Unlocking;
using Talvorin.World.Settings;

namespace Talvorin.World.Props;

/// <summary>
/// The small reactive props: flowers the snake picks on the farm, and in every place columns that its body
/// knocks over and vases that its head breaks into flying shards. Nothing here goes into the tower or the
/// wallet. Places are drawn from a seeded random of their own, so the props never move what else the
/// place sets down, and are kept clear of everything solid or walked on (pens, portals, pads, stalls).
/// </summary>
public sealed class PropsBuilder(Models models, float effectsVolume = 1f)
{
    public const float FlowerRadius = 1.3f;

    /// <summary>How much bigger than life a flower is drawn, so that it reads from the camera's height.</summary>
    public const float FlowerScale = 2.4f;
    public const float VaseRadius = 0.7f;
    public const int ShardPieces = 8;
    public const float ShardMass = 0.15f;
    public const float ColumnMass = 40f;

    /// <summary>The corner of the farm where its ruin stands, away from the lanes the walkers use.</summary>
    public static readonly Vector3 FarmRuin = new(-92f, 0f, -96f);

    /// <summary>Open grass where the farm's flowers grow: the middle of each, and how far it reaches.</summary>
    public static readonly (Vector2 Centre, float Reach)[] Meadows =
    [
        (new Vector2(-62, -96), 14f),
        (new Vector2(-10, -98), 16f),
        (new Vector2(-105, 92), 10f),
        (new Vector2(-20, 70), 10f),
        (new Vector2(20, -5), 8f),
        (new Vector2(-65, 70), 8f),
    ];

    /// <summary>
    /// A straight row of <paramref name="count"/> props from <paramref name="from"/>, one every <paramref name="spacing"/>
    /// units along <paramref name="along"/>, columns and vases taking turns in the era's looks.
    /// </summary>
    public static GameObject BuildRow(GameObject parent, int era, Vector3 from, Vector3 along, float spacing, int count, int seed)
    {
        var builder = new PropsBuilder(new Models(new Palette()), 1f);
        var random = new GameRandom(seed);
        var set = PropLooks.Eras[Math.Clamp(era, 0, PropLooks.Eras.Length - 1)];
        var row = parent.CreateChild("PropRow");
        var step = Vector3.Normalize(along) * spacing;
        for (var i = 0; i < count; i++)
        {
            var spot = Spot(row, from + step * i);
            if (i % 2 == 0) builder.Column(spot, random.Range(0f, 360f), set.Column);
            else builder.Vase(spot, random.Range(0f, 360f), set.Vase, random);
        }
        return row;
    }

    /// <summary>How near the camera a breaking vase or a picked flower must be to be heard.</summary>
    public const float HearingRange = 45f;

    public static void BuildFarm(GameObject farmRoot, int seed, PropsTuning tuning, float effectsVolume) =>
        new PropsBuilder(new Models(new Palette()), effectsVolume).Farm(farmRoot, seed, tuning);

    public static void BuildArena(GameObject arenaRoot, int era, float half, bool round, int seed, PropsTuning tuning, float effectsVolume) =>
        new PropsBuilder(new Models(new Palette()), effectsVolume).Arena(arenaRoot, era, half, round, seed, tuning);

    /// <summary>The farm's props: flowers over its meadows and a ruin of columns and urns in the south-west.</summary>
    internal GameObject Farm(GameObject farmRoot, int seed, PropsTuning tuning)
    {
        var random = new GameRandom(seed);
        var keepClear = SolidBounds(farmRoot);
        var paths = new List<Transform>();
        FindPaths(farmRoot.Transform, paths);
        var props = farmRoot.CreateChild("ReactiveProps");
        var burst = PetalBurst();
        burst.Transform.SetParent(props.Transform, false);
        var flowers = props.CreateChild("Flowers");
        var laid = 0;
        for (var tries = 0; laid < tuning.FlowerSpots && tries < tuning.FlowerSpots * 20; tries++)
        {
            var (centre, reach) = Meadows[random.Range(0, Meadows.Length)];
            var angle = random.Range(0f, MathF.Tau);
            var r = reach * MathF.Sqrt(random.Value);
            var at = new Vector3(centre.X + MathF.Cos(angle) * r, 0, centre.Y + MathF.Sin(angle) * r);
            if (!IsClear(at, keepClear, tuning.Clearance) || OnPath(at, paths)) continue;
            Flower(flowers, at, burst);
            laid++;
        }
        Ruin(props.CreateChild("Ruin"), FarmRuin, 9f, PropLooks.Farm, tuning.FarmColumns, tuning.FarmVases, tuning.Clearance, random, keepClear);
        return props;
    }

    /// <summary>An arena's columns and vases, in a ring inside its decoration, leaving the south (the exit and the snake's start) open.</summary>
    internal GameObject Arena(GameObject arenaRoot, int era, float half, bool round, int seed, PropsTuning tuning)
    {
        var random = new GameRandom(seed + era * 131);
        era = Math.Clamp(era, 0, PropLooks.Eras.Length - 1);
        var set = PropLooks.Eras[era];
        var columns = tuning.ArenaColumns[era];
        var vases = tuning.ArenaVases[era];
        var props = arenaRoot.CreateChild("ReactiveProps");
        var total = columns + vases;
        for (var i = 0; i < total; i++)
        {
            // Evenly round the ring, each nudged a little, skipping the southern quarter.
            var turn = (i + random.Range(0.2f, 0.8f)) / total;
            var angle = MathF.PI * 0.25f + turn * MathF.PI * 1.5f + MathF.PI; // from south-east round by north to south-west
            var reach = random.Range(half * 0.5f, half * 0.66f);
            if (!round) reach *= 1.1f;
            var at = new Vector3(MathF.Sin(angle) * reach, 0, MathF.Cos(angle) * reach);
            var yaw = random.Range(0f, 360f);
            // Columns and vases take turns round the ring, the rest of the larger kind at the end.
            var column = i % 2 == 0 ? i / 2 < columns : i / 2 >= vases;
            var spot = Spot(props, at);
            if (column) Column(spot, yaw, set.Column);
            else Vase(spot, yaw, set.Vase, random);
        }
        return props;
    }

    /// <summary>A half ring of columns with vases between and before them, facing north-east.</summary>
    private void Ruin(GameObject ruin, Vector3 centre, float radius, PropSet set, int columns, int vases, float clearance, GameRandom random,
        List<Bounds> keepClear)
    {
        for (var i = 0; i < columns; i++)
        {
            var angle = MathF.PI * (0.5f + 1f * i / Math.Max(1, columns - 1)) + MathF.PI * 0.75f;
            var at = centre + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * radius;
            if (IsClear(at, keepClear, clearance)) Column(Spot(ruin, at), random.Range(0f, 360f), set.Column);
        }
        for (var i = 0; i < vases; i++)
        {
            var angle = MathF.PI * (0.6f + 0.8f * i / Math.Max(1, vases - 1)) + MathF.PI * 0.75f;
            var at = centre + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * (radius * 0.55f);
            if (IsClear(at, keepClear, clearance)) Vase(Spot(ruin, at), random.Range(0f, 360f), set.Vase, random);
        }
    }

    /// <summary>A sound the object plays as it appears, when the camera is near enough to hear it.</summary>
    private void Sound(GameObject o, SoundEffect effect)
    {
        var audio = o.AddComponent<AudioSource>(a =>
        {
            a.Clip = EffectSounds.Clip(effect);
            a.Volume = effectsVolume;
        });
        o.AddComponent<NearSoundPlayer>(n =>
        {
            n._audio = audio;
            n._range = HearingRange;
        });
    }

    private static GameObject Spot(GameObject parent, Vector3 at)
    {
        var spot = parent.CreateChild("PropSpot");
        spot.Transform.LocalPosition = at;
        spot.AddComponent<Point>();
        return spot;
    }

    /// <summary>A flower in three looks (one shown at a time) with a trigger the snake's head picks it by.</summary>
    internal SmallObjectForCatch Flower(GameObject parent, Vector3 at, GameObject burst)
    {
        var flower = parent.CreateChild("Flower");
        flower.Layer = Layers.Toppling;
        flower.Transform.LocalPosition = at;
        flower.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = FlowerRadius;
            c.Center = new Vector3(0, 0.8f, 0);
        });
        var looks = new GameObject[PropLooks.Flowers.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            var (name, bloom, heart) = PropLooks.Flowers[i];
            var look = flower.CreateChild(name);
            look.Transform.LocalScale = new Vector3(FlowerScale);
            models.Part(look, "Stem", Shape.Cylinder, PropLooks.Stem, new Vector3(0, 0.35f, 0), new Vector3(0.08f, 0.7f, 0.08f));
            models.Part(look, "Leaf", Shape.Sphere, PropLooks.Stem, new Vector3(0.14f, 0.22f, 0), new Vector3(0.28f, 0.06f, 0.12f), new Vector3(0, 0, 25));
            if (name == "Tulip")
            {
                models.Part(look, "Bloom", Shape.Sphere, bloom, new Vector3(0, 0.8f, 0), new Vector3(0.36f, 0.42f, 0.36f));
                models.Part(look, "Lip", Shape.Cone, bloom, new Vector3(0, 0.98f, 0), new Vector3(0.3f, 0.16f, 0.3f));
            }
            else if (name == "Daisy")
            {
                models.Part(look, "Petals", Shape.Cylinder, bloom, new Vector3(0, 0.78f, 0), new Vector3(0.6f, 0.05f, 0.6f));
                models.Part(look, "Heart", Shape.Sphere, heart, new Vector3(0, 0.81f, 0), new Vector3(0.24f, 0.1f, 0.24f));
            }
            else
            {
                models.Part(look, "Bloom", Shape.Cone, bloom, new Vector3(0, 0.75f, 0), new Vector3(0.42f, 0.4f, 0.42f), new Vector3(180, 0, 0));
                models.Part(look, "Heart", Shape.Sphere, heart, new Vector3(0, 0.58f, 0), new Vector3(0.12f));
            }
            looks[i] = look;
        }
        Models.Shadow(flower, 0.45f * FlowerScale, 0.2f);
        return flower.AddComponent<SmallObjectForCatch>(s =>
        {
            s._VFX = burst;
            s._object = looks;
        });
    }

    /// <summary>The puff a picked flower leaves: petals in the flowers' colours thrown up and out, clearing themselves.</summary>
    internal GameObject PetalBurst()
    {
        var root = GameObject.CreateTemplate("PetalBurst");
        for (var i = 0; i < 16; i++)
        {
            var (_, bloom, heart) = PropLooks.Flowers[i % PropLooks.Flowers.Length];
            models.Part(root, "Petal", Shape.Box, i % 4 == 3 ? heart : bloom, new Vector3(0, 1.8f, 0), new Vector3(0.5f, 0.08f, 0.36f));
        }
        root.AddComponent<ConfettiBurst>(c =>
        {
            c._spread = 2.5f;
            c._height = 3.5f;
        });
        Sound(root, SoundEffect.Take);
        return root;
    }

    /// <summary>
    /// A vase beside its broken self: the whole one hears the snake's head; the shards wait inactive, each
    /// piece a small body already given the speed it flies off with.
    /// </summary>
    internal Vases Vase(GameObject spot, float yaw, VaseLook look, GameRandom random)
    {
        var h = look.Height;
        var vase = spot.CreateChild(look.Name);
        vase.Layer = Layers.Toppling;
        vase.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        vase.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = VaseRadius;
            c.Center = new Vector3(0, h * 0.4f, 0);
        });
        if (look.Round)
        {
            models.Part(vase, "Body", Shape.Sphere, look.Body, new Vector3(0, h * 0.4f, 0), new Vector3(h * 0.65f, h * 0.8f, h * 0.65f));
            models.Part(vase, "Neck", Shape.Cylinder, look.Neck, new Vector3(0, h * 0.88f, 0), new Vector3(h * 0.26f, h * 0.3f, h * 0.26f));
            models.Part(vase, "Lip", Shape.Torus, look.Neck, new Vector3(0, h * 1.03f, 0), new Vector3(h * 0.34f, h * 0.12f, h * 0.34f));
        }
        else
        {
            models.Part(vase, "Body", Shape.Cylinder, look.Body, new Vector3(0, h * 0.5f, 0), new Vector3(h * 0.62f, h, h * 0.62f));
            foreach (var y in new[] { 0.2f, 0.8f }) models.Part(vase, "Hoop", Shape.Cylinder, look.Neck, new Vector3(0, h * y, 0), new Vector3(h * 0.66f, h * 0.06f, h * 0.66f));
        }
        Models.Shadow(vase, h * 0.45f, 0.3f);

        var shards = spot.CreateChild("Shards");
        var colliders = new Collider[ShardPieces];
        for (var i = 0; i < ShardPieces; i++)
        {
            var angle = MathF.Tau * i / ShardPieces + random.Range(-0.3f, 0.3f);
            var side = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var size = new Vector3(random.Range(0.32f, 0.5f), random.Range(0.08f, 0.14f), random.Range(0.26f, 0.42f)) * h;
            var piece = models.Part(shards, "Shard", Shape.Box, i % 3 == 2 ? look.Neck : look.Body,
                side * h * 0.25f + new Vector3(0, h * random.Range(0.2f, 0.8f), 0), size, new Vector3(random.Range(0f, 90f), angle * 57.3f, 0));
            piece.Layer = Layers.Debris;
            colliders[i] = piece.AddComponent<BoxCollider>();
            var speed = random.Range(2.5f, 4.5f);
            var lift = random.Range(3f, 5.5f);
            var spin = new Vector3(random.Range(-8f, 8f), random.Range(-4f, 4f), random.Range(-8f, 8f));
            piece.AddComponent<Rigidbody>(r =>
            {
                r.Mass = ShardMass;
                r.Velocity = side * speed + Vector3.UnitY * lift;
                r.AngularVelocity = spin;
                r.AngularDrag = 0f;
            });
        }
        shards.AddComponent<Shards>(s => s._colliders = colliders);
        Sound(shards, SoundEffect.Destruction);
        shards.SetActive(false);
        var vases = vase.AddComponent<Vases>(v => v._shards = shards);
        return vases;
    }

    /// <summary>
    /// A column on its plinth: a kinematic body with a solid box for its shaft and a trigger a little wider,
    /// which the snake's body meets before it touches the column and which lets the column go.
    /// </summary>
    internal Stoneheadge Column(GameObject spot, float yaw, ColumnLook look)
    {
        var plinth = spot.CreateChild("Plinth");
        plinth.AddComponent<Talvorin.Carrying.Platform>();
        var foot = look.Capital ? 0.4f : 0.12f;
        models.Part(plinth, "Slab", Shape.Box, look.Trim, new Vector3(0, foot * 0.5f, 0), new Vector3(look.Width * 1.5f, foot, look.Width * 1.5f));
        // Walkers go round a column standing on its plinth (one that has fallen lies where it fell).
        plinth.AddComponent<NavObstacle>(o =>
        {
            o.Center = new Vector3(0, 1f, 0);
            o.Size = new Vector3(look.Width * 1.5f, 2f, look.Width * 1.5f);
        });
        Models.Shadow(plinth, look.Width * 1.1f, 0.3f);

        var column = spot.CreateChild(look.Name);
        column.Layer = Layers.Toppling;
        column.Transform.LocalPosition = new Vector3(0, foot, 0);
        column.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        var h = look.Height;
        var w = look.Width;
        models.Part(column, "Shaft", look.Round ? Shape.Cylinder : Shape.Box, look.Shaft, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, w * (look.Round ? 1f : 0.8f)));
        if (look.Capital)
        {
            models.Part(column, "Capital", Shape.Box, look.Trim, new Vector3(0, h + 0.2f, 0), new Vector3(w * 1.4f, 0.4f, w * 1.4f));
            models.Part(column, "Base", Shape.Cylinder, look.Trim, new Vector3(0, 0.12f, 0), new Vector3(w * 1.25f, 0.24f, w * 1.25f));
        }
        else
        {
            models.Part(column, "Band", Shape.Box, look.Trim, new Vector3(0, h * 0.8f, 0), new Vector3(w * 1.04f, h * 0.05f, w * 0.84f));
        }
        var top = look.Capital ? h + 0.4f : h;
        column.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(w, top, w);
            c.Center = new Vector3(0, top * 0.5f, 0);
        });
        column.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(w + 0.6f, top, w + 0.6f);
            c.Center = new Vector3(0, top * 0.5f, 0);
        });
        var body = column.AddComponent<Rigidbody>(r =>
        {
            r.Mass = ColumnMass;
            r.IsKinematic = true;
            // No drag of the game's own: the solver's damping brings it to rest, and it can fall asleep.
            r.AngularDrag = 0f;
        });
        var fall = column.AddComponent<AudioSource>(a =>
        {
            a.Clip = EffectSounds.Clip(SoundEffect.Destruction);
            a.Volume = effectsVolume;
            a.Pitch = 0.6f; // a column is heavier than a vase
        });
        return column.AddComponent<Stoneheadge>(s =>
        {
            s._rigidbody = body;
            s._fallSound = fall;
            s._hearingRange = HearingRange;
        });
    }

    /// <summary>The boxes of everything solid or reactive the place has built so far (pens, portals, pads, stalls), but its ground and outer walls.</summary>
    private static List<Bounds> SolidBounds(GameObject root)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        var found = new List<Bounds>();
        foreach (var collider in colliders)
        {
            if (collider.GameObject.Layer is Layers.Ground or Layers.Wall) continue;
            found.Add(collider.Bounds);
        }
        return found;
    }

    /// <summary>The dirt paths laid between the farm's zones (flat strips, scaled to their width and length).</summary>
    private static void FindPaths(Transform t, List<Transform> found)
    {
        foreach (var child in t.Children)
        {
            if (child.Name == "Path" && t.Name == "Paths") found.Add(child);
            else FindPaths(child, found);
        }
    }

    /// <summary>Whether <paramref name="at"/> lies on a path or within a stride of its edge.</summary>
    private static bool OnPath(Vector3 at, List<Transform> paths)
    {
        const float margin = 1.5f;
        foreach (var path in paths)
        {
            var local = Vector3.Transform(at - path.Position, Quaternion.Inverse(path.Rotation));
            var half = path.LossyScale * 0.5f;
            if (MathF.Abs(local.X) <= half.X + margin && MathF.Abs(local.Z) <= half.Z + margin) return true;
        }
        return false;
    }

    private static bool IsClear(Vector3 at, List<Bounds> keepClear, float margin)
    {
        foreach (var b in keepClear)
        {
            if (at.X >= b.Min.X - margin && at.X <= b.Max.X + margin && at.Z >= b.Min.Z - margin && at.Z <= b.Max.Z + margin) return false;
        }
        return true;
    }
}
