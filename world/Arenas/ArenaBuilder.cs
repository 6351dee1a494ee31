/*
 * Builds an arena's object tree under a given root, in one call to Build. The steps run in order
 * because later ones need earlier results: the tutorial panel needs the exit gate, and the crowd
 * needs the wander points, counter, arrow and panel, which reach it through a CrowdContext. One
 * random generator runs through decoration, wander points and crowd places, so an extra draw in an
 * early step moves everything placed after it. Positions are local to the root, with the field
 * centred on it and south towards -Z.
 */
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Guidance;
using Talvorin.Humans;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;
using Talvorin.World.Settings;

namespace Talvorin.World.Arenas;

/// <summary>What an arena's build made, for the scene builder and tests.</summary>
public sealed record ArenaBuilt(int Era, GameObject Root, ArenaButton Exit, HumanActivator Crowd, HumanMovePointPool WanderPoints,
    HumansOnStage KillCounter, GameObject ExitArrow, Vector3 SnakeStart)
{
    /// <summary>The new player's "crush 10 cavemen" panel, in the Caveman arena only.</summary>
    public TutorCavemanPanel? TutorPanel { get; init; }
}

/// <summary>
/// Builds one arena: a walled field about 120 units across in its era's colours and decoration, wander
/// points over the field, the exit gate at the south with the snake's start north of it, the crowd and
/// the kill counter.
/// </summary>
internal sealed class ArenaBuilder(Models models)
{
    public const int WanderPoints = 16;
    /// <summary>
    /// With 40 segments each one turns 9 degrees from the last.
    /// </summary>
    public const int WallSegments = 40;
    /// <summary>
    /// Added to the era to seed a generator for the ground alone, so the tiles' draws do not shift
    /// the decoration or the crowd.
    /// </summary>
    public const int GroundSeed = 71;

    private readonly HumanModels _humans = new(models);

    /// <summary>
    /// The gate stands 9 units inside the south edge: a field of 120 puts it at z = -60 + 9 = -51.
    /// </summary>
    public static Vector3 ExitPosition(float fieldSize) => new(0, 0, -fieldSize * 0.5f + 9f);

    /// <summary>
    /// Sixteen units north of the gate, so z = -35 for a field of 120.
    /// </summary>
    public static Vector3 SnakeStart(float fieldSize) => ExitPosition(fieldSize) + new Vector3(0, 0, 16f);

    public ArenaBuilt Build(Scene scene, GameObject root, int era, ArenaTuning arena, ArenaPlayTuning play, SnakeHead head, SnakeMover mover,
        SnakeBulletPointPools aimPoints, SettingsRig feedback, WeaponBag bag, SnakeSlotsPool? tower)
    {
        var look = ArenaLooks.Eras[era];
        var half = play.FieldSize * 0.5f;
        // The same crowd seed and era give the same layout on each build, while the era's multiple
        // of 101 gives each arena a sequence of its own.
        var random = new GameRandom(play.CrowdSeed + era * 101);
        Ground(root, look, play.FieldSize, era);
        Walls(root, look, half, play.WallHeight);
        new ArenaDecor(models).Build(root, era, half, random);

        var pointsRoot = root.CreateChild("WanderPoints");
        var points = new Transform[WanderPoints];
        for (var i = 0; i < points.Length; i++)
        {
            var p = pointsRoot.CreateChild("Point");
            // Wander points reach 0.8 of the way to the wall, 48 units for a field of 120, so
            // walkers are not sent right up against it.
            p.Transform.LocalPosition = InField(random, half * 0.8f, look.Round);
            points[i] = p.Transform;
        }
        var wander = pointsRoot.AddComponent<HumanMovePointPool>(w => w._points = points);

        var exitAt = ExitPosition(play.FieldSize);
        var exit = GateBuilder.Build(root, models, "ExitGate", exitAt, era, true, 0, new Rgba(102, 187, 106), "Exit",
            mover, tower, scene.Find("LoadingScreen"));
        var arrow = ExitArrow(root, exitAt);
        var counter = KillCounter(root, look);
        // Only era 0 gets the panel; elsewhere it stays null and the crowd is built without one.
        var tutor = era == 0 ? TutorPanel(root, head, exit.GameObject, look) : null;

        // One starting place per figure, so no two figures are given the same draw.
        var places = new List<Vector3>();
        for (var i = 0; i < arena.Crowd.MaximumCount; i++)
        {
            Vector3 p;
            // Draws again while the place is within 20 units of the exit (400 is 20 squared). With
            // the exit at z = -51, a place at (0, 0, -45) is 6 away and is refused. The snake
            // starts 16 units from the exit, inside this circle, so no human is placed on top of
            // it.
            do p = InField(random, half * 0.75f, look.Round);
            while (Vector3.DistanceSquared(p, exitAt) < 400f);
            places.Add(p);
        }
        // Gathers what the figures refer to; the counter, arrow and tutorial panel must exist by
        // now because they are passed on by reference.
        var context = new CrowdContext(head, mover, aimPoints, wander, feedback.Wallet, bag, feedback.Sounds, feedback.Vibration, counter, arrow, play)
        {
            TutorPanel = tutor,
        };
        var crowd = new CrowdBuilder(_humans).Build(root, era, arena.Crowd.MaximumCount, places, context);
        return new ArenaBuilt(era, root, exit, crowd, wander, counter, arrow, SnakeStart(play.FieldSize)) { TutorPanel = tutor };
    }

    /// <summary>
    /// Picks an even spread by drawing in a square and, for a round field, throwing away what falls
    /// outside the circle. With reach 48, (40, 0, 40) is 56.6 from the centre and is drawn again,
    /// so a round field uses a varying number of draws; a square one takes the first.
    /// </summary>
    private static Vector3 InField(GameRandom random, float reach, bool round)
    {
        while (true)
        {
            var p = new Vector3(random.Range(-reach, reach), 0, random.Range(-reach, reach));
            if (!round || p.LengthSquared() <= reach * reach) return p;
        }
    }

    /// <summary>The field's ground in its era's soft tint (round arenas leave out the tiles beyond the wall), and a plain apron beyond.</summary>
    private void Ground(GameObject root, ArenaLook look, float size, int era)
    {
        var ground = root.CreateChild("Ground");
        ground.Layer = Layers.Ground;
        const int tiles = 10;
        // Half a tile beyond the field's radius, so tiles the wall's circle cuts through stay. For
        // size 120 the limit is 66: a tile centred 61.8 out is kept and one 68.4 out is dropped.
        var reach = size * 0.5f + size / tiles * 0.5f;
        NaturalGround.Tiles(ground, models, size, tiles, look.GroundDark, look.GroundLight, new GameRandom(GroundSeed + era),
            look.Round ? centre => centre.Length() <= reach : null);
        NaturalGround.Slab(ground, size);
        // The apron lies 0.02 below the field so the two surfaces do not flicker through each
        // other, and spans five field widths so the ground goes on beyond the walls.
        models.Part(ground, "Apron", Shape.Plane, look.GroundDark.Scale(0.7f), new Vector3(0, -0.02f, 0), new Vector3(size * 5, 1, size * 5));
    }

    /// <summary>Walls that face into the field: a ring of segments for a round arena, four sides for a square one.</summary>
    private void Walls(GameObject root, ArenaLook look, float half, float height)
    {
        var walls = root.CreateChild("Walls");
        const float thickness = 2f;
        if (look.Round)
        {
            // The ring's centre line is half a thickness outside the field, which puts the inner
            // faces at its edge: half 60 gives r = 61.
            var r = half + thickness * 0.5f;
            // Each segment is 15 percent longer than its share of the ring, so neighbours overlap
            // and leave no gaps where they meet at an angle. For r = 61 the share is 9.58 and the
            // length 11.02.
            var length = MathF.Tau * r / WallSegments * 1.15f;
            for (var i = 0; i < WallSegments; i++)
            {
                var angle = MathF.Tau * i / WallSegments;
                var outward = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
                WallPiece(walls, look, outward * r, -outward, length, height, thickness);
            }
            return;
        }
        // Each side is long enough to cover both corners: 120 + 4 = 124 for a field of 120. The 1
        // added to half below is half the thickness of 2, so the two must change together.
        var side = half * 2 + thickness * 2;
        WallPiece(walls, look, new Vector3(0, 0, half + 1), -Vector3.UnitZ, side, height, thickness);
        WallPiece(walls, look, new Vector3(half + 1, 0, 0), -Vector3.UnitX, side, height, thickness);
        WallPiece(walls, look, new Vector3(0, 0, -half - 1), Vector3.UnitZ, side, height, thickness);
        WallPiece(walls, look, new Vector3(-half - 1, 0, 0), Vector3.UnitX, side, height, thickness);
    }

    private void WallPiece(GameObject parent, ArenaLook look, Vector3 centre, Vector3 inward, float length, float height, float thickness)
    {
        var wall = parent.CreateChild("Wall");
        wall.Layer = Layers.Wall;
        // The box is centred on its position, so it is lifted by half its height to stand on the
        // ground.
        wall.Transform.LocalPosition = centre + Vector3.UnitY * height / 2;
        // Local Z faces into the field, which makes the X scale the length along the wall and the
        // Z scale its thickness.
        wall.Transform.LocalRotation = MathUtil.LookRotation(inward);
        wall.Transform.LocalScale = new Vector3(length, height, thickness);
        wall.AddComponent<Wall>();
        wall.AddComponent<BoxCollider>();
        var material = models.Palette.Get(look.Wall);
        wall.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = Shape.Box;
            r.Material = material;
        });
        var cap = models.Palette.Get(look.WallCap);
        // The cap is a child of the scaled wall, so its numbers are fractions of the wall: y 0.5
        // is the top edge, and 1.3 makes it 2.6 deep on a wall 2 thick, jutting out on both sides.
        var top = wall.CreateChild("Cap");
        top.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        top.Transform.LocalScale = new Vector3(1f, 0.15f, 1.3f);
        top.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = Shape.Box;
            r.Material = cap;
        });
    }

    /// <summary>A big bobbing arrow over the exit, shown once the arena is empty.</summary>
    private GameObject ExitArrow(GameObject root, Vector3 exit)
    {
        var arrow = root.CreateChild("ExitArrow");
        arrow.Transform.LocalPosition = exit + new Vector3(0, 7f, 0);
        // Turned 180 degrees about X so the cone points down at the gate, below the shaft.
        models.Part(arrow, "Head", Shape.Cone, new Rgba(255, 235, 59), new Vector3(0, -1.2f, 0), new Vector3(2.2f, 1.6f, 2.2f), new Vector3(180, 0, 0));
        models.Part(arrow, "Shaft", Shape.Cylinder, new Rgba(255, 235, 59), new Vector3(0, 0.4f, 0), new Vector3(0.8f, 2f, 0.8f));
        // Starts hidden; the same object is handed to each human's HumanDieAction through the
        // crowd's context.
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>
    /// The new player's first task: a panel counting the cavemen crushed towards ten, where the kill counter
    /// stands, and the tutorial arrow that rides with the head and points at the exit once it opens.
    /// </summary>
    private TutorCavemanPanel TutorPanel(GameObject root, SnakeHead head, GameObject exit, ArenaLook look)
    {
        var arrowRoot = root.CreateChild("TutorialArrow");
        // The parts sit on a child, out along +Z: the shaft runs from 2.7 to 4.9 and the tip
        // follows it. The arrow therefore floats ahead of its root, and turning the root swings it
        // round that point.
        var model = arrowRoot.CreateChild("Model");
        model.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var yellow = new Rgba(255, 235, 59);
        models.Part(model, "Shaft", Shape.Box, yellow, new Vector3(0, 0, 3.8f), new Vector3(0.6f, 0.2f, 2.2f));
        models.Part(model, "Tip", Shape.Cone, yellow, new Vector3(0, 0, 5.5f), new Vector3(1.6f, 1.3f, 0.4f), new Vector3(90, 0, 0));
        var arrow = arrowRoot.AddComponent<TutorialArrow>(a => a._snakeHead = head);

        var (panel, count) = CountPanel(root, "TutorCavemanPanel", look, "crush 10 cavemen");
        // The total comes from TutorCavemanPanel.Goal, while the caption above spells the number
        // out, so a new goal needs both changed.
        count.Text = "0/" + TutorCavemanPanel.Goal.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return panel.AddComponent<TutorCavemanPanel>(t =>
        {
            t._cavemanCountText = count;
            t._exitButton = exit;
            t._tutorArrow = arrow;
            t._cavemanPanel = panel;
        });
    }

    /// <summary>A count in the era's colour on a dark panel at the top of the screen, over a caption.</summary>
    private static (GameObject Panel, Label Count) CountPanel(GameObject parent, string name, ArenaLook look, string caption)
    {
        // Shared by the tutorial panel and the kill counter, which is why both appear at the same
        // spot, 84 below the top of the screen.
        var panel = parent.CreateChild(name);
        panel.AddComponent<Image>(im =>
        {
            im.Anchor = new Vector2(0.5f, 0f);
            im.Pivot = new Vector2(0.5f, 0f);
            im.Offset = new Vector2(0, 84);
            im.Size = new Vector2(300, 54);
            im.Color = new Rgba(0, 0, 0, 120);
            im.RoundedCorners = true;
        });
        var count = panel.CreateChild("Count").AddComponent<Label>(l =>
        {
            l.Size = new Vector2(290, 50);
            l.FontSize = 30;
            l.Color = look.Gate.Scale(1.2f);
        });
        // Anchored to the panel's lower edge by its own upper edge, so the caption hangs
        // underneath the count.
        panel.CreateChild("Caption").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0.5f, 1f);
            l.Pivot = new Vector2(0.5f, 0f);
            l.Size = new Vector2(290, 30);
            l.FontSize = 22;
            l.Text = caption;
        });
        return (panel, count);
    }

    /// <summary>The kill counter: one panel per era at the top of the screen, shown in its own arena.</summary>
    private static HumansOnStage KillCounter(GameObject root, ArenaLook look)
    {
        var panelRoot = root.CreateChild("HumansOnStage");
        // Each arena carries all five panels, in the order of ArenaLooks.Eras. Names and captions
        // come from the panel's own era, but the colour comes from the arena being built.
        var panels = new GameObject?[5];
        var labels = new Label?[5];
        for (var i = 0; i < 5; i++)
        {
            var (panel, count) = CountPanel(panelRoot, ArenaLooks.Eras[i].Name + "Panel", look, ArenaLooks.Eras[i].HumanNames + " crushed");
            labels[i] = count;
            // All the panels start hidden; HumansOnStage gets them in era order.
            panel.SetActive(false);
            panels[i] = panel;
        }
        return panelRoot.AddComponent<HumansOnStage>(h =>
        {
            // The index ties each label to its era, 0 for cavemen up to 4 for spacemen, so these
            // lines must keep the order of ArenaLooks.Eras.
            h._cavemanText = labels[0];
            h._romanText = labels[1];
            h._archerText = labels[2];
            h._clerkText = labels[3];
            h._spacemanText = labels[4];
            h._panels = panels;
        });
    }
}
