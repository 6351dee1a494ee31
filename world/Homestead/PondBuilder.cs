/*
 * Lays out the whole pond in one pass of Build: ground planes first, then the splash and fish
 * templates, then the rim, and last the jetty and piers that need those templates. The shoreline
 * x, half the pond's width west of its centre, is the common reference: rim gaps, decks, rails and
 * portals are placed from it, and the methods work it out again from the tuning. The jetty and the
 * fishermen share one fish list and one splash object. Components are wired by writing their
 * fields as they are added.
 */
using System.Globalization;
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Farms;
using Talvorin.Platform;
using Talvorin.Unlocking;
using Talvorin.World.Economy;
using Talvorin.World.Farmer;

namespace Talvorin.World.Homestead;

/// <summary>
/// The fishing pond: its middle and size, the farmer's fishing spot, the piers a fisherman can be bought for
/// with their portal ids, his price and limit, and the fish prices.
/// </summary>
public sealed record FishingTuning(
    Vector2 PondCentre,
    Vector2 PondSize,
    Vector2 Spot,
    IReadOnlyList<Vector2> Piers,
    IReadOnlyList<int> FishermanPortalIds,
    int FishermanPrice,
    int MaxFishes,
    IReadOnlyList<int> FishCosts);

/// <summary>What the pond builder made.</summary>
public sealed record PondBuilt(Piers Piers, FishingCircle Spot, IReadOnlyList<Fish> FishTemplates, Bobber FarmerBobber, Transform Rod, Transform RodRest);

/// <summary>
/// Builds the homestead's fishing pond: water behind a rim the farmer cannot cross, a beach on its west side
/// where thrown fish land, the jetty with the farmer's fishing spot and his rod resting on it, and the piers
/// that open one by one, each with a portal that brings its fisherman.
/// </summary>
public sealed class PondBuilder(Models models, Tuning tuning)
{
    /// <summary>
    /// Also the width of each opening BuildRim leaves in the west rim, so changing it moves planks,
    /// rails and gaps together.
    /// </summary>
    public const float DeckWidth = 3.4f;
    public const float DeckTop = 0.08f;
    /// <summary>
    /// Used for both the trigger sphere and the drawn ring, whose diameter is twice this, 2.6, so
    /// the visible circle matches the area that reacts.
    /// </summary>
    public const float SpotRadius = 1.3f;
    public const float FishCatchRadius = 0.7f;

    /// <summary>How far the decks run out past where a thrower stands.</summary>
    private const float DeckBeyond = 3.5f;

    /// <summary>How far the decks reach onto the beach.</summary>
    private const float DeckAshore = 4f;

    private static readonly StickmanLook FishermanLook = new(
        new Rgba(224, 172, 105), new Rgba(255, 238, 88), new Rgba(38, 50, 56), new Rgba(62, 39, 35), HatStyle.Cap, new Rgba(30, 136, 229), new Rgba(255, 255, 255));

    /// <summary>
    /// Ground positions in the tuning are Vector2 values read as (x, z), so each .Y taken from them
    /// is a z. The farmer's rig must already be built, because BuildJetty writes into its Fisherman
    /// component. The pond's root and deck objects are never moved, which lets the part positions
    /// below be given in farm coordinates.
    /// </summary>
    public PondBuilt Build(GameObject farmRoot, EconomyContext context, FarmerRig farmer)
    {
        var f = tuning.Fishing;
        var root = farmRoot.CreateChild("FishingPond");
        var west = f.PondCentre.X - f.PondSize.X / 2f;
        var beachWest = west - 30f;
        PondAndGrove.ClearProps(farmRoot, (new Vector2(beachWest, f.PondCentre.Y - f.PondSize.Y / 2f - 4f), new Vector2(f.PondCentre.X + f.PondSize.X / 2f + 4f, f.PondCentre.Y + f.PondSize.Y / 2f + 4f)));
        BuildWater(root, f, beachWest);

        var splash = PondAndGrove.Burst(models, "WaterSplash", PondModels.Splash, 14, 2.2f, 3f);
        var fishTemplates = new List<Fish>();
        // The index i picks name, look, currency and price together, so FishCosts must follow the
        // order of PondModels.FishKinds; a list shorter than that array throws here.
        for (var i = 0; i < PondModels.FishKinds.Length; i++) fishTemplates.Add(FishTemplate(i, f.FishCosts[i], splash));

        // Decks stand where the rim leaves a gap: the jetty always, each pier once it is open.
        var decks = new List<float> { f.Spot.Y };
        // Gaps are left for unopened piers too. BuildPiers blocks each with its own RimAcross
        // piece, so opening a pier needs no change to the rim.
        decks.AddRange(f.Piers.Select(p => p.Y));
        BuildRim(root, f, decks);

        var (spot, bobber, rod, rest) = BuildJetty(root, f, fishTemplates, splash, context, farmer);
        var piers = BuildPiers(root, f, fishTemplates, splash, context);
        return new PondBuilt(piers, spot, fishTemplates, bobber, rod, rest);
    }

    private void BuildWater(GameObject root, FishingTuning f, float beachWest)
    {
        var c = f.PondCentre;
        var s = f.PondSize;
        var east = c.X + s.X / 2f;
        // Comes to the 30 units Build set aside. The beach plane is 2 wider and centred 1 further
        // east, so it starts at beachWest and ends 2 past the shoreline, tucked under the bank and
        // water without a seam.
        var beachWidth = c.X - s.X / 2f - beachWest;
        // The planes overlap, so their heights climb in small steps (0.01, 0.012, 0.03, 0.035);
        // equal heights would make them flicker through one another.
        models.Part(root, "Beach", Shape.Plane, PondModels.Sand, new Vector3(beachWest + beachWidth / 2f + 1f, 0.01f, c.Y), new Vector3(beachWidth + 2f, 1f, s.Y + 6f));
        models.Part(root, "Bank", Shape.Plane, PondModels.Sand.Scale(0.9f), new Vector3(c.X, 0.012f, c.Y), new Vector3(s.X + 3f, 1f, s.Y + 3f));
        models.Part(root, "Water", Shape.Plane, PondModels.Water, new Vector3(c.X, 0.03f, c.Y), new Vector3(s.X, 1f, s.Y));
        models.Part(root, "Deep", Shape.Plane, PondModels.DeepWater, new Vector3(c.X + s.X * 0.15f, 0.035f, c.Y), new Vector3(s.X * 0.55f, 1f, s.Y * 0.7f));
        // A few lily pads and reeds.
        var random = new GameRandom(tuning.Farm.PropSeed + 31);
        // Pads and reeds draw from one seeded generator, so the same PropSeed gives the same pond.
        // Adding or removing a draw here also shifts the reeds below.
        for (var i = 0; i < 9; i++)
        {
            var at = new Vector3(random.Range(c.X - s.X * 0.4f, east - 2f), 0.05f, random.Range(c.Y - s.Y * 0.45f, c.Y + s.Y * 0.45f));
            models.Part(root, "LilyPad", Shape.Cylinder, new Rgba(102, 187, 106), at, new Vector3(1.3f, 0.03f, 1.3f));
        }
        for (var i = 0; i < 10; i++)
        {
            // Even reeds go along the south edge and odd ones along the north, 0.3 to 1.2 outside
            // the water.
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(random.Range(c.X - s.X / 2f, east), 0f, c.Y + side * (s.Y / 2f + random.Range(0.3f, 1.2f)));
            models.GrassTuft(root, "Reeds", at, new Rgba(85, 139, 47), random.Range(0f, 360f));
        }
    }

    /// <summary>The rim round the water, open where a deck runs out into it: the farmer walks only on the decks.</summary>
    private void BuildRim(GameObject root, FishingTuning f, List<float> deckZs)
    {
        var c = f.PondCentre;
        var s = f.PondSize;
        var west = c.X - s.X / 2f;
        var east = c.X + s.X / 2f;
        var south = c.Y - s.Y / 2f;
        var north = c.Y + s.Y / 2f;
        var rim = root.CreateChild("Rim");
        // The north and south pieces run 0.5 past the water at both ends, which covers the corners
        // where the 0.6 thick side pieces meet them.
        Barrier(rim, "RimNorth", new Vector3(c.X, 0, north), new Vector3(s.X + 1f, 0.5f, 0.6f));
        Barrier(rim, "RimSouth", new Vector3(c.X, 0, south), new Vector3(s.X + 1f, 0.5f, 0.6f));
        Barrier(rim, "RimEast", new Vector3(east, 0, c.Y), new Vector3(0.6f, 0.5f, s.Y));
        // The walk below only moves north, so the gaps must be in rising z; the caller lists the
        // jetty first wherever it stands.
        var gaps = deckZs.OrderBy(z => z).ToList();
        var from = south;
        // The extra entry is an imaginary deck whose south edge falls exactly on the north corner,
        // so the last stretch is built by the same step. With south -10, north 10 and one deck at
        // z 0, the pieces run from -10 to -1.7 and from 1.7 to 10.
        foreach (var z in gaps.Append(north + DeckWidth / 2f))
        {
            var to = z - DeckWidth / 2f;
            // Skips slivers, and also the negative lengths that arise when two decks stand closer
            // than DeckWidth.
            if (to - from > 0.1f) Barrier(rim, "RimWest", new Vector3(west, 0, (from + to) / 2f), new Vector3(0.6f, 0.5f, to - from));
            from = z + DeckWidth / 2f;
        }
    }

    /// <summary>A low stone edge that stops the farmer (the snake glides over it, as over every prop).</summary>
    private GameObject Barrier(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var barrier = parent.CreateChild(name);
        barrier.Layer = Layers.Prop;
        barrier.Transform.Position = at;
        models.Part(barrier, "Stones", Shape.Box, new Rgba(176, 170, 160), new Vector3(0f, size.Y / 2f, 0f), size);
        // The collider keeps the footprint of the stones but is 2 high from the ground up,
        // whatever size.Y says, so a rail only 0.12 high still stops the farmer.
        barrier.AddComponent<BoxCollider>(c =>
        {
            c.Size = size with { Y = 2f };
            c.Center = new Vector3(0f, 1f, 0f);
        });
        return barrier;
    }

    /// <summary>A wooden deck from the beach out to just past <paramref name="end"/>, with rails over the water.</summary>
    private void Deck(GameObject parent, FishingTuning f, Vector2 end)
    {
        var west = f.PondCentre.X - f.PondSize.X / 2f;
        // Planks start 4 inside the beach and end 3.5 past the standing point. With the shoreline
        // at 10 and end.X at 16 they run from 6 to 19.5, while the rails cover only 10 to 19.5,
        // leaving the beach part open to step on from the side.
        var from = west - DeckAshore;
        var to = end.X + DeckBeyond;
        var length = to - from;
        var deck = parent.CreateChild("Deck");
        models.Part(deck, "Planks", Shape.Box, PondModels.Plank, new Vector3(from + length / 2f, DeckTop / 2f, end.Y), new Vector3(length, DeckTop, DeckWidth));
        for (var x = from + 0.8f; x < to; x += 1.6f)
        {
            models.Part(deck, "Seam", Shape.Box, PondModels.DarkPlank, new Vector3(x, DeckTop + 0.005f, end.Y), new Vector3(0.06f, 0.01f, DeckWidth));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var z = end.Y + side * (DeckWidth / 2f);
            var rail = Barrier(deck, "Rail", new Vector3(west + (to - west) / 2f, 0, z), new Vector3(to - west, 0.12f, 0.2f));
            // Only the collider is wanted, as posts and a bar are drawn instead. The lookup relies
            // on the child name Barrier gives.
            rail.Transform.Find("Stones")!.GameObject.SetActive(false);
            // Four posts, one at each third of the rail. The 0.01 allowance keeps the last one
            // when rounding carries x slightly past the tip. The deck must end east of the
            // shoreline, or the step is not positive.
            for (var x = west; x <= to + 0.01f; x += (to - west) / 3f)
            {
                models.Part(deck, "Post", Shape.Cylinder, PondModels.DarkPlank, new Vector3(x, 0.45f, z), new Vector3(0.25f, 0.9f, 0.25f));
            }
            models.Part(deck, "RailBar", Shape.Box, PondModels.Plank, new Vector3(west + (to - west) / 2f, 0.85f, z), new Vector3(to - west, 0.12f, 0.14f));
        }
        // Closes the far end between the rails; without it the farmer could walk off the tip onto
        // the water.
        var tip = Barrier(deck, "DeckEnd", new Vector3(to, 0, end.Y), new Vector3(0.2f, 0.12f, DeckWidth));
        tip.Transform.Find("Stones")!.GameObject.SetActive(false);
        models.Part(deck, "EndBar", Shape.Box, PondModels.Plank, new Vector3(to, 0.85f, end.Y), new Vector3(0.14f, 0.12f, DeckWidth));
    }

    private (FishingCircle, Bobber, Transform, Transform) BuildJetty(GameObject root, FishingTuning f, List<Fish> fish, GameObject splash, EconomyContext context, FarmerRig farmer)
    {
        var jetty = root.CreateChild("Jetty");
        Deck(jetty, f, f.Spot);
        var spotAt = new Vector3(f.Spot.X, 0, f.Spot.Y);
        var spotObject = jetty.CreateChild("FishingSpot");
        spotObject.Transform.Position = spotAt;
        spotObject.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = SpotRadius;
            c.Center = new Vector3(0f, 0.5f, 0f);
        });
        var ring = models.Part(spotObject, "Ring", Shape.Torus, new Rgba(129, 212, 250), new Vector3(0f, DeckTop + 0.02f, 0f), new Vector3(SpotRadius * 2f, 1f, SpotRadius * 2f));
        ring.GetComponent<ShapeRenderer>()!.Thickness = 0.1f;
        PadBuilder.Sign(spotObject, new Vector3(0f, 3.2f, 2.4f), "FISHING", PadBuilder.SignTextSize);
        var water = spotObject.CreateChild("WaterPoint");
        // Out over the water, east of the spot. The farmer's bobber starts here as well, and the
        // fishermen's bobbers use the same RiseOffset from where they stand.
        water.Transform.Position = spotAt + new Vector3(FishShore.RiseOffset, 0.05f, 0f);
        var spot = spotObject.AddComponent<FishingCircle>(c =>
        {
            c._id = 0;
            c._fishTemplates = fish;
            c._sounds = context.Sounds;
            c._vibration = context.Vibration;
            c._waterPoint = water.Transform;
        });

        // The rod rests against the jetty's rail beside the spot until the farmer picks it up.
        var rest = jetty.CreateChild("RodRest");
        // Puts the rod 1.4 to the side of the spot, just inside the rail at 1.7.
        rest.Transform.Position = spotAt + new Vector3(-1.2f, 0.2f, DeckWidth / 2f - 0.3f);
        rest.Transform.Rotation = MathUtil.Euler(0f, 90f, -20f);
        var (rod, tip) = PondModels.Rod(models, rest, "FishingRod");
        // Hangs under the pond's root, not under the rod, so it does not move with the rod when
        // that changes hands. It starts switched off.
        var bobber = Bobber(root, "FarmerBobber", water.Transform.Position, tip, splash, active: false);

        // This component belongs to the farmer's rig, made before the pond; only here are the rod,
        // its resting place, the bobber and the fish known, so its fishing fields are filled now.
        var player = farmer.Fisherman;
        player._fishTemplates = fish;
        player._sounds = context.Sounds;
        player._vibration = context.Vibration;
        player._rodModel = rod.Transform;
        player._rodPierPoint = rest.Transform;
        player._rodPlayerPoint = farmer.ToolPoint;
        player._rodPlayerPoints = [.. farmer.ToolPoints];
        player._rodTip = tip;
        player._bobber = bobber;
        player._splash = splash;
        return (spot, bobber, rod.Transform, rest.Transform);
    }

    /// <summary>A bobber at <paramref name="at"/> on a line from <paramref name="rodTip"/>: an anchor that is cast, the drifting float on it, the thread.</summary>
    private Bobber Bobber(GameObject parent, string name, Vector3 at, Transform rodTip, GameObject splash, bool active)
    {
        // Three nested objects keep the movements apart: the anchor is placed on the water, the
        // Bobber child drifts on it, and the float model hangs below that. The thread is a sibling
        // of the drifting child, so it does not inherit the drift.
        var anchor = parent.CreateChild(name);
        anchor.Transform.Position = at;
        var bob = anchor.CreateChild("Bobber");
        var model = PondModels.Float(models, bob);
        var thread = anchor.CreateChild("Thread");
        models.Part(thread, "Line", Shape.Cylinder, new Rgba(236, 239, 241), Vector3.Zero, Vector3.One);
        thread.Transform.LocalScale = new Vector3(0.05f, 1f, 0.05f);
        anchor.AddComponent<FishingLine>(l =>
        {
            // The line ends on the drawn float rather than on the anchor, so it follows the drift.
            l._from = rodTip;
            l._to = model.Transform;
            l._thread = thread.Transform;
        });
        var bobber = bob.AddComponent<Bobber>(b =>
        {
            b._float = model.Transform;
            b._splash = splash;
        });
        // The whole anchor is switched, thread included. The returned component sits on its child,
        // so showing the bobber later means switching the parent object.
        anchor.SetActive(active);
        return bobber;
    }

    private Piers BuildPiers(GameObject root, FishingTuning f, List<Fish> fish, GameObject splash, EconomyContext context)
    {
        var confetti = new ConfettiBuilder(models).Template();
        var list = new List<FishingPier>();
        var west = f.PondCentre.X - f.PondSize.X / 2f;
        // FishermanPortalIds is read with the same index and needs an entry for each pier. The
        // finished list keeps the tuning's order, and PondAndGrove gives the tutorial to the first
        // one.
        for (var i = 0; i < f.Piers.Count; i++)
        {
            var at = f.Piers[i];
            var name = "Pier" + i.ToString(CultureInfo.InvariantCulture);
            // Until the pier is built, its posts stand in the water and the rim is closed across its place.
            var closed = root.CreateChild(name + "Unbuilt");
            for (var x = west + 2f; x < at.X + DeckBeyond; x += 3f)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    models.Part(closed, "Post", Shape.Cylinder, PondModels.DarkPlank, new Vector3(x, 0.3f, at.Y + side * DeckWidth / 2f), new Vector3(0.25f, 0.6f, 0.25f));
                }
            }
            // Slightly wider than the gap, 3.6 against 3.4, so it overlaps the rim by 0.1 on both
            // sides and leaves no crack.
            Barrier(closed, "RimAcross", new Vector3(west, 0, at.Y), new Vector3(0.6f, 0.5f, DeckWidth + 0.2f));

            var pierObject = root.CreateChild(name);
            Deck(pierObject, f, at);
            var fisherman = Fisherman(pierObject, i, at, fish, splash, context);
            // On the beach, 4 short of the deck's shore end, so the farmer reaches the portal
            // before the planks.
            var portalAt = new Vector3(west - DeckAshore - 4f, 0, at.Y);
            var portal = new PadBuilder(models, tuning.Economy.PortalRadius).Portal(pierObject, "FishermanPortal", portalAt, f.FishermanPortalIds[i], [f.FishermanPrice],
                fisherman.GameObject, context, "FISHERMAN", p =>
                {
                    p._cameraTarget = context.CameraTarget;
                    p._nextShowTarget = fisherman.Transform;
                });
            portal._objectsForDisable = [portal.GameObject];
            ConfettiBuilder.Attach(portal, confetti, fisherman.Transform, context, upgrade: false);
            var closedLook = closed;
            var pier = pierObject.AddComponent<FishingPier>(p =>
            {
                p._fisherman = fisherman;
                p._circlePortal = portal;
                p._closedLook = closedLook;
            });
            // Deck, portal and fisherman are children of this object, so they all stay hidden
            // while the pier is closed, and the closed look, kept outside it, remains visible.
            pierObject.SetActive(false);
            list.Add(pier);
        }
        // The collection sits on an object of its own because the pier objects start switched off.
        return root.CreateChild("Piers").AddComponent<Piers>(p => p._piers = list);
    }

    /// <summary>A fisherman on his pier, facing the water with his rod out and his bobber on it; he waits switched off until bought.</summary>
    private Fisherman Fisherman(GameObject pier, int index, Vector2 at, List<Fish> fish, GameObject splash, EconomyContext context)
    {
        var man = pier.CreateChild("Fisherman");
        man.Transform.Position = new Vector3(at.X, 0, at.Y);
        man.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        var stickman = StickmanBuilder.Build(man, models, "FishermanModel", FishermanLook);
        // Set alongside the rod built below, which hangs from the tool point and so follows the
        // hand.
        stickman.Animation._withRod = true;
        var animator = stickman.Model.GetComponent<Animator>();
        var catches = stickman.Model.AddComponent<FishermanAnimator>(a => a._animator = animator);
        var (_, tip) = PondModels.Rod(models, stickman.ToolPoint.GameObject, "Rod");
        // Placed in farm coordinates after the man has been moved and turned. It is switched on
        // itself but, as his child, appears only when he does.
        Bobber(man, "Bobber", new Vector3(at.X + FishShore.RiseOffset, 0.05f, at.Y), tip, splash, active: true);
        PadBuilder.Sign(man, new Vector3(0f, 3.6f, 0f), "FISHERMAN", PadBuilder.SignTextSize);
        man.SetActive(false);
        return man.AddComponent<Fisherman>(m =>
        {
            m._fishTemplates = fish;
            m._maxFishesCount = tuning.Fishing.MaxFishes;
            m._animator = catches;
            m._sounds = context.Sounds;
            m._vibration = context.Vibration;
            // Counts from 1, because the jetty's spot carries 0: the fisherman on the first pier
            // gets 1, the next 2.
            m._shoreId = index + 1;
            m._splash = splash;
        });
    }

    /// <summary>A fish of kind <paramref name="fish"/>, catchable where it lands, that bursts into a splash when paid away.</summary>
    private Fish FishTemplate(int fish, int cost, GameObject splash)
    {
        // The same index selects the name, the model's colours and the currency, so those arrays
        // in PondModels must stay in step.
        var root = GameObject.CreateTemplate(PondModels.FishNames[fish]);
        var model = PondModels.Fish(models, root, fish);
        Models.Shadow(model, 0.6f);
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = FishCatchRadius;
            c.Center = new Vector3(0f, 0.35f, 0f);
        });
        var dieAction = root.AddComponent<AnimalFarmDieAction>(d => d._skeleton = splash);
        return root.AddComponent<Fish>(f =>
        {
            f._walletCurrencyType = PondModels.FishKinds[fish];
            f._cost = cost;
            f._dieAction = dieAction;
            f._model = model.Transform;
        });
    }
}
