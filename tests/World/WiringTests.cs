/*
 * Checks that fields marked Wired are filled once a scene is built, and what happens when one is
 * not. The first tests use the real world: each location is built and listed through
 * WiringCheck.Missing, then one wire is cleared on purpose to see the load stop. The others use
 * the small behaviours Needs and Unexplained to pin down the rules: which values count as empty,
 * how the Throw and Log modes differ, and that an optional wire needs a reason.
 */
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.World;

/// <summary>
/// Every reference a behaviour needs is set by the scene: each location of the world is built and checked
/// (every object, active or not, so the farmer standing by and the templates are checked as well), and a
/// scene that leaves one empty stops its load naming the object.
/// </summary>
public class WiringTests
{
    /// <summary>
    /// Each row holds a description used in failure messages, the location to build and the
    /// location the player came from. The farm stands twice because its start also depends on the
    /// previous location.
    /// </summary>
    public static TheoryData<string, int, int> Locations => new()
    {
        { "the farm at the first start", 0, 0 },
        { "the farm on the way back from the Roman arena", 0, 2 },
        { "the Caveman arena", 1, 0 },
        { "the Roman arena", 2, 0 },
        { "the Archer arena", 3, 0 },
        { "the Clerk arena", 4, 0 },
        { "the Spaceman arena", 5, 0 },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void Every_location_sets_every_wire(string what, int location, int previous)
    {
        var store = new InMemoryKeyValueStore();
        // Written before the session opens, because Start builds the world from the stored
        // location.
        store.SetInt(Keys.CurrentLocationNumber, location);
        store.SetInt(Keys.PrevLocationNumber, previous);
        // Every arena bought: the whole row stands, gates and all.
        for (var i = 0; i < StoredRanges.ArenaCount; i++) store.SetInt(Keys.With(Keys.ArenaSold, i), (int)PurchaseState.Bought);
        using var session = GameSession.Open(new SessionOptions
        {
            Seed = 1, Store = store, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.Value, Wiring = WiringMode.Off, // listed below instead
        });
        session.Engine.Start();
        Assert.True(session.World!.Location == location, what);
        // Comparing the joined lines with an empty string makes a failure print every missing wire
        // at once, not just a count.
        Assert.Equal("", string.Join(Environment.NewLine, WiringCheck.Missing(session.Engine.Scene)));
        // On the farm the farmer takes over; everywhere the scene has run a while, and what it spawned from
        // templates (herds, crowds) has every wire set too.
        if (location == 0) session.LiveInput.Press(GameKey.Tab);
        // 0.6 s of play before the second listing, which then covers objects that did not exist
        // right after the load.
        session.Engine.Step(30);
        if (location == 0) Assert.True(session.Farm!.AvatarSwitch.IsFarmer, what);
        Assert.Equal("", string.Join(Environment.NewLine, WiringCheck.Missing(session.Engine.Scene)));
    }

    [Fact]
    public void A_wire_left_empty_stops_the_load_naming_the_object()
    {
        var world = new WorldScene(TestTuning.Value);
        void Build(Scene scene)
        {
            world.Build(scene);
            // Cleared after the world has set its wires, or the build would fill it again.
            // Inactive objects are searched too, so the market need not be showing.
            scene.FindFirst<Market>(includeInactive: true)!._wallet = null;
        }
        var error = Assert.Throws<WiringException>(() => HeadlessGame.Start(Build, new HeadlessOptions { Wiring = WiringMode.Throw }));
        // Single also proves that the rest of the farm is fully wired: the cleared wallet is the
        // only line.
        var line = Assert.Single(error.Missing);
        // The middle of the path is left open, so the test does not depend on which market is
        // found first.
        Assert.Matches(@"^Locations/Location0 Farm/.*Market: Market\._wallet is not set$", line);
        Assert.Contains(line, error.Message);
    }

    /// <summary>
    /// Has one field of each kind. _extra and _unmarked stay null in every case, so the exact
    /// reports below also prove that optional and unmarked fields are passed over.
    /// </summary>
    private sealed class Needs : Behaviour
    {
        [Wired] internal Transform? _target;
        [Wired] internal List<GameObject> _shown = new();
        [Wired(Optional = true, Why = "only some scenes have one")] internal GameObject? _extra = null;
        internal GameObject? _unmarked = null;
        /// <summary>
        /// Set by the creation hook, so it tells whether the load got as far as running hooks.
        /// </summary>
        public bool Woke;

        protected internal override void OnCreated() => Woke = true;
    }

    /// <summary>
    /// A null expectation means the load must succeed. In the last row the list holds root and then
    /// null, so the report names entry 1, counting from 0.
    /// </summary>
    [Theory]
    [InlineData("every wire set", true, true, false, null)]
    [InlineData("a reference empty", false, true, false, "Root/Child: Needs._target is not set")]
    [InlineData("a list empty", true, false, false, "Root/Child: Needs._shown is empty")]
    [InlineData("a list holding an empty entry", true, true, true, "Root/Child: Needs._shown has no entry at 1")]
    public void What_counts_as_an_empty_wire(string what, bool target, bool shown, bool hole, string? expected)
    {
        // Assigned inside BuildScene, which runs during Start, so it is null until then.
        Needs? needs = null;
        var engine = new Engine(new EngineOptions
        {
            Wiring = WiringMode.Throw,
            ClockStart = HeadlessGame.ClockStart,
            BuildScene = scene =>
            {
                var root = scene.CreateObject("Root");
                var child = root.CreateChild("Child");
                child.SetActive(false); // an object not shown is checked all the same
                needs = child.AddComponent<Needs>(n =>
                {
                    if (target) n._target = root.Transform;
                    if (shown) n._shown.Add(root);
                    if (hole) n._shown.Add(null!);
                });
            },
        });
        if (expected == null)
        {
            engine.Start();
            Assert.Empty(WiringCheck.Missing(engine.Scene));
            return;
        }
        var error = Assert.Throws<WiringException>(engine.Start);
        Assert.True(expected == Assert.Single(error.Missing), what);
        Assert.False(needs!.Woke); // stopped before any hook ran
    }

    [Fact]
    public void In_play_a_wire_left_empty_is_logged_and_the_load_goes_on()
    {
        var lines = new List<string>();
        Needs? needs = null;
        // Listening ends with this block, so the list holds only what was logged while the engine
        // was built and started.
        using (Log.Listen(lines.Add))
        {
            var engine = new Engine(new EngineOptions
            {
                Wiring = WiringMode.Log,
                ClockStart = HeadlessGame.ClockStart,
                BuildScene = scene => needs = scene.CreateObject("Root").AddComponent<Needs>(n => n._shown.Add(n.GameObject)),
            });
            engine.Start();
        }
        Assert.True(needs!.Woke);
        Assert.Equal(["wiring: Root: Needs._target is not set"], lines);
    }

    [Fact]
    public void An_optional_wire_must_say_why_it_may_be_empty()
    {
        // The rule is checked on the type alone; no scene or instance is needed.
        var error = Assert.Throws<InvalidOperationException>(() => WiringCheck.RequiredOf(typeof(Unexplained)));
        Assert.Contains("Unexplained._maybe", error.Message);
    }

    /// <summary>
    /// Differs from Needs._extra in giving no Why, which is enough to make RequiredOf throw.
    /// </summary>
    private sealed class Unexplained : Behaviour
    {
        [Wired(Optional = true)] internal GameObject? _maybe = null;
    }
}
