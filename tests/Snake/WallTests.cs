/*
 * Checks that walls stop a snake head and a farmer, from inside and from behind, at low and high
 * speeds. Each test builds a Pen: a headless game with ground, a joystick, one avatar and either
 * four straight walls or a ring of pieces. It then runs the game in fixed steps with a held stick
 * and measures the avatar's centre against the wall faces. World +Z counts as north, and
 * WallList[0] of a square pen is the north wall.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Tests.Snake;

/// <summary>Walls hold every avatar in, whatever the stick does, for any wall set and at any speed.</summary>
public class WallTests
{
    /// <summary>
    /// Seconds in one step, used to turn the farmer's speed into distance: 10 units a second make
    /// 0.2 units a step.
    /// </summary>
    private const float Step = 0.02f;

    public enum Walls { Square, Round }

    /// <summary>A walled area on solid ground around the origin, with a snake head or a farmer in the middle.</summary>
    private sealed class Pen
    {
        public const float Half = 20f;
        public const float Thickness = 1f;
        public const int RoundSegments = 24;

        /// <summary>
        /// Build runs as the scene callback of Start and sets Avatar, Radius and WallList, so tests
        /// can use them as soon as the constructor returns.
        /// </summary>
        public Pen(Walls walls, bool farmer, float speed) => Game = HeadlessGame.Start(s => Build(s, walls, farmer, speed));

        public HeadlessGame Game { get; }

        public Transform Avatar { get; private set; } = null!;

        public float Radius { get; private set; }

        public Wall[] WallList { get; private set; } = [];

        public void Steps(int steps, Vector2 stick) => Game.Steps(steps, stick);

        /// <summary>
        /// The farmer is moved through its rigidbody, keeping its height and losing the velocity
        /// left from the last run. The snake head has no body, so its transform is set directly.
        /// </summary>
        public void Recentre()
        {
            var body = Avatar.GameObject.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.MovePosition(new Vector3(0, Avatar.Position.Y, 0));
                body.Velocity = Vector3.Zero;
            }
            else Avatar.Position = Vector3.Zero;
        }

        private void Build(Scene scene, Walls walls, bool farmer, float speed)
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -1, 0);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 2, 200));
            var list = new List<Wall>();
            if (walls == Walls.Square)
            {
                // The first direction is -Z, which puts that wall at +Z. Tests rely on it being
                // WallList[0], so keep this order. The centre lies at 20 + 1 / 2 = 20.5, which
                // puts the inner face at 20 and the back at 21. The length of 2 * 20 + 2 * 1 = 42
                // reaches from -21 to 21 and closes the corners.
                foreach (var inward in new[] { -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitX })
                {
                    list.Add(AddWall(scene, -inward * (Half + Thickness / 2), inward, 2 * Half + 2 * Thickness));
                }
            }
            else
            {
                // A ring of straight pieces, each a little longer than its share so neighbours overlap.
                for (var i = 0; i < RoundSegments; i++)
                {
                    var angle = 2 * MathF.PI * i / RoundSegments;
                    var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                    // The tangent term is the side of a 24-sided polygon whose faces lie 20 from
                    // the centre, about 5.27, so a piece is about 7.27 long.
                    var length = 2 * Half * MathF.Tan(MathF.PI / RoundSegments) + 2 * Thickness;
                    list.Add(AddWall(scene, outward * (Half + Thickness / 2), -outward, length));
                }
            }
            WallList = [.. list];

            var joystick = scene.CreateObject("Joystick").AddComponent<Joystick>();
            var avatar = scene.CreateObject(farmer ? "Farmer" : "SnakeHead");
            Avatar = avatar.Transform;
            if (farmer)
            {
                Radius = 0.45f;
                var body = avatar.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
                avatar.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = Radius;
                    c.Height = 2f;
                    c.Center = new Vector3(0, 1, 0);
                });
                avatar.AddComponent<FarmerMover>(m =>
                {
                    m._rigidbody = body;
                    m._joystick = joystick;
                    m._speed = speed;
                    m._wallRadius = Radius;
                });
            }
            else
            {
                Radius = 0.9f;
                avatar.AddComponent<SnakeMover>(m =>
                {
                    m._joystick = joystick;
                    m.MoveSpeed = speed;
                    m._wallRadius = Radius;
                });
            }
        }

        private static Wall AddWall(Scene scene, Vector3 centre, Vector3 inward, float length)
        {
            var wall = scene.CreateObject("Wall");
            // Raised by half the wall's height of 3, so that its foot stands on the ground at
            // height 0.
            wall.Transform.Position = centre + Vector3.UnitY * 1.5f;
            wall.Transform.Rotation = MathUtil.LookRotation(inward);
            wall.Transform.LocalScale = new Vector3(length, 3, Thickness);
            wall.AddComponent<BoxCollider>();
            return wall.AddComponent<Wall>();
        }

        /// <summary>How far the avatar's centre is past where it may be (0 or less while inside).</summary>
        public float Overshoot(Walls walls)
        {
            var p = MathUtil.Flat(Avatar.Position);
            // The centre must stay one radius off the face, with 0.001 allowed for rounding. For
            // the snake head the limit is 20 - 0.9 + 0.001 = 19.101, so a centre at 19.2 is about
            // 0.1 over.
            var limit = Half - Radius + 1e-3f;
            if (walls == Walls.Square) return MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - limit;
            // The ring is convex, so the centre is inside when its distance along every outward
            // normal is within the limit, and the largest excess decides. The angles must match
            // those in Build.
            var worst = float.MinValue;
            for (var i = 0; i < RoundSegments; i++)
            {
                var angle = 2 * MathF.PI * i / RoundSegments;
                worst = MathF.Max(worst, Vector3.Dot(p, new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle))) - limit);
            }
            return worst;
        }
    }

    /// <summary>
    /// 0 degrees is +X on the stick; 90 is +Y, which drives the avatar towards +Z.
    /// </summary>
    private static Vector2 Direction(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>
    /// One pen serves all 16 headings, so the avatar is put back in the middle before each. At
    /// speed 60 the farmer covers 60 * 0.02 = 1.2 units a step, more than the wall's thickness of
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(Walls.Square, false, 14f)]
    [InlineData(Walls.Square, false, 75f)] // a head several times faster than a new snake, crossing a wall's thickness in one step
    [InlineData(Walls.Round, false, 14f)]
    [InlineData(Walls.Round, false, 75f)]
    [InlineData(Walls.Square, true, 10f)]
    [InlineData(Walls.Square, true, 60f)]
    [InlineData(Walls.Round, true, 10f)]
    [InlineData(Walls.Round, true, 60f)]
    public void NoStickHeldInAnyDirectionTakesTheAvatarOutOfItsWalls(Walls walls, bool farmer, float speed)
    {
        var pen = new Pen(walls, farmer, speed);
        for (var i = 0; i < 16; i++)
        {
            pen.Recentre();
            var heading = i * 22.5f;
            // Straight at the wall, then turning along it both ways while pressed against it.
            (float Turn, int Steps)[] legs = [(0f, 300), (67.5f, 150), (-67.5f, 150), (180f - 5f, 10), (0f, 290)];
            foreach (var (turn, steps) in legs)
            {
                // Measured after every single step, since a later step could bring the avatar back
                // inside and hide a crossing.
                for (var s = 0; s < steps; s++)
                {
                    pen.Steps(1, Direction(heading + turn));
                    var over = pen.Overshoot(walls);
                    Assert.True(over <= 0f, $"heading {heading}+{turn}: {over} past the wall at {pen.Avatar.Position}");
                }
            }
        }
    }

    [Theory]
    [InlineData(false, 14f)]
    [InlineData(true, 10f)]
    public void HeldSlantingIntoAWallTheAvatarSlidesAlongItAtThePartOfItsSpeedThatRunsAlongIt(bool farmer, float speed)
    {
        var pen = new Pen(Walls.Square, farmer, speed);
        // At 0.2 units a step the farmer can cover 20 units here, enough to reach its resting
        // place at 20 - 0.45 = 19.55.
        pen.Steps(100, Direction(90f)); // north, against the north wall
        var x = pen.Avatar.Position.X;
        pen.Steps(10, Direction(45f));

        var perStep = farmer ? speed * Step : speed / SnakeMover.SpeedUnitsPerStep;
        Assert.Equal(Pen.Half - pen.Radius, pen.Avatar.Position.Z, 1);
        // The part of the speed along the wall is the cosine of 45 degrees: for the farmer 10 *
        // 0.2 * 0.707 = 1.41. Precision 0 compares in whole units.
        Assert.Equal(10 * perStep * MathF.Cos(MathF.PI / 4), pen.Avatar.Position.X - x, 0);
    }

    [Theory]
    [InlineData(false, 14f)]
    [InlineData(true, 10f)]
    public void AnAvatarPressedAgainstTheBackOfAWallStaysOnItsOwnSide(bool farmer, float speed)
    {
        // A fence stands in open ground: its back holds as firmly as its face.
        var pen = new Pen(Walls.Square, farmer, speed);
        pen.Steps(1, default);
        var outside = Pen.Half + Pen.Thickness + 6f;
        pen.Avatar.GameObject.SetActive(false); // set down out there, not walked there through the wall
        pen.Avatar.Position = new Vector3(0, pen.Avatar.Position.Y, outside);
        pen.Avatar.GameObject.SetActive(true);

        for (var s = 0; s < 160; s++)
        {
            // In 60 slanting steps the farmer moves at most 60 * 0.2 * 0.5 = 6 units along X,
            // while the wall reaches to 21.
            pen.Steps(1, Direction(s < 100 ? -90f : -60f)); // straight at the back of the north wall, then slanting along it, short of its end
            Assert.True(pen.Avatar.Position.Z >= Pen.Half + Pen.Thickness + pen.Radius - 1e-3f, $"step {s}: through the wall to {pen.Avatar.Position}");
        }
    }

    [Fact]
    public void AnAvatarCaughtInsideAWallIsPutOutOnTheSideItWallsInAndAWallPutAwayStopsNothing()
    {
        var pen = new Pen(Walls.Square, false, 14f);
        pen.Avatar.Position = new Vector3(0, 0, Pen.Half + Pen.Thickness / 2); // in the middle of the north wall
        pen.Steps(1, default);
        Assert.True(pen.Overshoot(Walls.Square) <= 0f, $"{pen.Avatar.Position}");

        pen.WallList[0].GameObject.SetActive(false);
        pen.Steps(100, Direction(90f));
        Assert.True(pen.Avatar.Position.Z > Pen.Half + 5f, $"{pen.Avatar.Position}");
    }

    public enum Moved { Itself, ByItsParent, ByAThickerBox }

    /// <summary>
    /// The new inner face is at 20 - 5 = 15 in all three cases, so the head must rest at 14.1. A
    /// wall still holding at its old place would let it run on to 19.1.
    /// </summary>
    [Theory]
    [InlineData(Moved.Itself)]
    [InlineData(Moved.ByItsParent)]
    [InlineData(Moved.ByAThickerBox)]
    public void AWallThatMovesHoldsWhereItNowStands(Moved how)
    {
        var pen = new Pen(Walls.Square, false, 14f);
        var north = pen.WallList[0].Transform;
        var holder = pen.Game.Scene.CreateObject("Gate").Transform;
        north.SetParent(holder);
        pen.Steps(100, Direction(90f)); // pressed against the north wall where it was built
        Assert.Equal(Pen.Half - pen.Radius, pen.Avatar.Position.Z, 1);

        // Done before the wall moves: the head rests at 19.1, which would be beyond the new face.
        pen.Recentre();
        const float inward = 5f;
        switch (how)
        {
            case Moved.Itself:
                north.Position -= Vector3.UnitZ * inward;
                break;
            case Moved.ByItsParent:
                holder.Position -= Vector3.UnitZ * inward;
                break;
            case Moved.ByAThickerBox:
                // Thicker on both sides: its inner face comes in by half of what it grows.
                var box = north.GameObject.GetComponent<BoxCollider>()!;
                // The size is multiplied by the object's scale, so the box becomes 11 deep around
                // 20.5 and its inner face lies at 20.5 - 5.5 = 15.
                box.Size = new Vector3(1, 1, 1 + 2 * inward / Pen.Thickness);
                break;
        }
        for (var s = 0; s < 100; s++)
        {
            pen.Steps(1, Direction(90f));
            Assert.True(pen.Avatar.Position.Z <= Pen.Half - inward - pen.Radius + 1e-3f, $"{how}, step {s}: through the wall's new place to {pen.Avatar.Position}");
        }
        // The loop would also pass for a head that stood still; this shows that it reached the
        // wall.
        Assert.Equal(Pen.Half - inward - pen.Radius, pen.Avatar.Position.Z, 1);
    }
}
