/*
 * Keeps one JSON text as the source of the settings and derives the rest from it. The text is
 * parsed once, on first use, and the resulting object is shared by its readers; a second object,
 * differing only in its tutorial part, is built from that one. Tests of the reader can instead
 * take the raw text, or a copy with one passage swapped, and parse it themselves or write it to
 * disk. Neither the swap nor the write touches the shared objects, so one test's edit does not
 * reach another, and no call has to come before any other.
 */
using Talvorin.World;

namespace Talvorin.Tests.Support;

/// <summary>
/// The tuning the tests run on, owned by the tests: a designer editing the game's tuning file changes no
/// test. <see cref="Value"/> is the parsed tuning; <see cref="Json"/> is its text, for tests of the reader;
/// <see cref="WriteTo"/> puts it in a file for tests that start the game from the command line.
/// </summary>
internal static class TestTuning
{
    /// <summary>
    /// Serves twice: as the source name passed to the parser along with the text, and as the name
    /// of the file written to disk, so both routes carry the same name.
    /// </summary>
    public const string FileName = "test-tuning.json";

    /// <summary>
    /// Being a constant, this text can serve as the default argument of WriteTo. The indentation of
    /// the closing quotes is stripped from each line, so a line indented less than that does not
    /// compile. Several lists run side by side and should keep equal counts when edited: five
    /// arenas with five arenaX values, four farmPortals with four farmPortalIds, ten
    /// snakeLevelPrices with ten levelPortalIds. Replace looks for exact text, so changing spacing
    /// or a number here can break a caller that searches for it.
    /// </summary>
    public const string Json = """
    {
      "snake": {
        "start": [0, -30],
        "startHeading": 0,
        "moveSpeed": 14,
        "turnSpeed": 1,
        "gap": 4,
        "tailSpeed": 25,
        "wiggleAngleStep": 0.4,
        "wiggleMaxAngle": 4,
        "headTriggerRadius": 1.1,
        "segmentSize": 1.9,
        "headColor": "#4caf50",
        "bellyColor": "#c5e1a5",
        "segmentColors": ["#43a047", "#26a69a", "#fdd835", "#66bb6a", "#fb8c00", "#e53935"]
      },
      "camera": {
        "offset": [0, 19, -19],
        "damping": 0.15,
        "fieldOfView": 60,
        "headTargetHeight": 1
      },
      "farm": {
        "size": 240,
        "tile": 24,
        "wallHeight": 3,
        "wallThickness": 2,
        "grassLight": "#8bc34a",
        "grassDark": "#7cb342",
        "wallColor": "#a1887f",
        "propSeed": 7,
        "treeCount": 36,
        "rockCount": 24,
        "flowerCount": 90
      },
      "farmer": {
        "position": [50, 0, -30],
        "speed": 10,
        "idleSeconds": 5,
        "headTargetHeight": 1
      },
      "tutorial": { "enabled": 0 },
      "carrying": {
        "slots": 13,
        "swayDelay": 0.006,
        "catchRadius": 1.5
      },
      "settings": {
        "effectsVolume": 0.8,
        "musicVolume": 0.5,
        "privacyPolicyAddress": "https://talvorin.example/privacy"
      },
      "animalFarms": [
        { "name": "chicken", "startCount": 8, "maximumCount": 15, "respawnTime": 3, "itemCost": 1 },
        { "name": "duck", "startCount": 6, "maximumCount": 12, "respawnTime": 5, "itemCost": 2 },
        { "name": "sheep", "startCount": 5, "maximumCount": 10, "respawnTime": 8, "itemCost": 4 },
        { "name": "pig", "startCount": 4, "maximumCount": 8, "respawnTime": 12, "itemCost": 6 },
        { "name": "cow", "startCount": 3, "maximumCount": 6, "respawnTime": 15, "itemCost": 10 }
      ],
      "arenas": [
        { "name": "caveman", "startCount": 12, "maximumCount": 20, "respawnTime": 4, "coinsPerHuman": 1, "price": {} },
        { "name": "roman", "startCount": 10, "maximumCount": 18, "respawnTime": 6, "coinsPerHuman": 2, "price": { "coin": 100 } },
        { "name": "archer", "startCount": 8, "maximumCount": 15, "respawnTime": 8, "coinsPerHuman": 3, "price": { "coin": 300, "chicken": 3 } },
        { "name": "clerk", "startCount": 12, "maximumCount": 24, "respawnTime": 5, "coinsPerHuman": 4, "price": { "coin": 700, "duck": 3 } },
        { "name": "spaceman", "startCount": 6, "maximumCount": 12, "respawnTime": 12, "coinsPerHuman": 5, "price": { "coin": 1500, "sheep": 3 } }
      ],
      "farmPrices": [
        {},
        { "coin": 15, "chicken": 3 },
        { "coin": 60, "duck": 6 },
        { "coin": 150, "sheep": 6 },
        { "coin": 300, "pig": 5 }
      ],
      "snakeLevelPrices": [
        { "coin": 20, "chicken": 5 },
        { "coin": 50, "chicken": 5 },
        { "coin": 100, "duck": 5 },
        { "coin": 180, "duck": 5 },
        { "coin": 300, "sheep": 5 },
        { "coin": 450, "sheep": 5 },
        { "coin": 650, "pig": 5 },
        { "coin": 900, "pig": 5 },
        { "coin": 1200, "cow": 5 },
        { "coin": 1600, "cow": 5 }
      ],
      "chestLevels": [
        { "minutes": 2, "coin": 30 },
        { "minutes": 5, "coin": 60, "chicken": 2 },
        { "minutes": 10, "coin": 120, "chicken": 3, "duck": 2 },
        { "minutes": 20, "coin": 250, "duck": 3, "sheep": 2 },
        { "minutes": 30, "coin": 500, "sheep": 3, "pig": 2 }
      ],
      "stalls": {
        "spawn": [115, 44],
        "back": [116, 40],
        "spawnDelay": 5,
        "customerSpeed": 4.5,
        "coinLabels": 3,
        "list": [
          { "id": 0, "line": "vegetables", "at": [70, 50], "portalId": 80, "title": "VEGETABLES" },
          { "id": 1, "line": "fruit", "at": [87, 50], "portalId": 81, "title": "FRUIT" },
          { "id": 2, "line": "fish", "at": [104, 50], "portalId": 82, "title": "FISH" }
        ]
      },
      "economy": {
          "marketPortal": [0, 10],
          "marketBuilding": [0, 21],
          "marketPortalId": 2,
          "weaponPortalId": 8,
          "coinLabels": 4,
          "portalRadius": 3.2,
          "farmPortals": [[-27, 10], [-68, -40], [-68, 10], [-68, 60]],
          "farmPortalIds": [3, 30, 31, 32],
          "levelUp": [-20, -65],
          "levelPortalIds": [5, 51, 52, 53, 54, 55, 56, 57, 58, 59],
          "arenaX": [-60, -30, 0, 30, 60],
          "arenaPadZ": 86,
          "arenaGateZ": 100,
          "barn": [-45, 45],
          "levelLooks": [
            { "head": "#4caf50", "belly": "#c5e1a5", "body": ["#43a047", "#66bb6a"] },
            { "head": "#26a69a", "belly": "#b2dfdb", "body": ["#009688", "#4db6ac"] },
            { "head": "#fdd835", "belly": "#fff9c4", "body": ["#fbc02d", "#ffee58"] },
            { "head": "#fb8c00", "belly": "#ffe0b2", "body": ["#ef6c00", "#ffa726"] },
            { "head": "#e53935", "belly": "#ffcdd2", "body": ["#c62828", "#ef5350"] },
            { "head": "#8e24aa", "belly": "#e1bee7", "body": ["#6a1b9a", "#ab47bc"] },
            { "head": "#1e88e5", "belly": "#bbdefb", "body": ["#1565c0", "#42a5f5"] },
            { "head": "#ffb300", "belly": "#ffecb3", "body": ["#ff8f00", "#ffca28"] },
            { "head": "#37474f", "belly": "#90a4ae", "body": ["#263238", "#546e7a"] },
            { "head": "#ec407a", "belly": "#f8bbd0", "body": ["#e53935", "#fb8c00", "#fdd835", "#43a047", "#1e88e5", "#8e24aa"] },
            { "head": "#fafafa", "belly": "#ffe082", "body": ["#ffffff", "#ffd54f"] }
          ]
        },
      "grove": {
        "id": 5,
        "portalIds": [63, 64],
        "portals": [[56, 8], [56, 27]],
        "stagePrices": [60, 160],
        "growSeconds": 10,
        "fruitCosts": [2, 3, 4],
        "trees": [
          { "at": [67, 8], "fruit": 0, "stage": 1 },
          { "at": [80, 8], "fruit": 1, "stage": 1 },
          { "at": [93, 8], "fruit": 2, "stage": 1 },
          { "at": [67, 27], "fruit": 0, "stage": 2 },
          { "at": [80, 27], "fruit": 1, "stage": 2 },
          { "at": [93, 27], "fruit": 2, "stage": 2 }
        ]
      },
      "fishing": {
        "pondCentre": [101, -95],
        "pondSize": [34, 40],
        "spot": [90, -95],
        "piers": [[90, -83], [90, -107]],
        "fishermanPortalIds": [90, 91],
        "fishermanPrice": 150,
        "maxFishes": 5,
        "fishCosts": [3, 6]
      },
    "garden": {
      "stageId": 0,
      "portalIds": [7, 70],
      "portals": [[67.1, -41.3], [75.9, -41.3]],
      "stageCoins": [40, 120],
      "stageProduce": [0, 5],
      "bedId": 0,
      "sections": [[63.8, -42.4], [72.6, -42.4]],
      "columns": 4,
      "rows": 2,
      "step": 2.2,
      "growSeconds": 4,
      "workSpeed": 7,
      "seedSeller": [56, -49],
      "dropPoint": [57, -35],
      "seeds": [
        { "name": "PINEAPPLE", "cost": 3, "openLevel": 1 },
        { "name": "CARROT", "cost": 2, "openLevel": 3 },
        { "name": "STRAWBERRY", "cost": 4, "openLevel": 5 }
      ]
    },
      "arenaPlay": {
        "fieldSize": 120,
        "wallHeight": 3,
        "runSpeed": 7.5,
        "escapeDistance": 16,
        "rangedAttackDistance": 900,
        "meleeAttackDistance": 1600,
        "reloadTime": 1.5,
        "arrowSpeed": 40,
        "rayBoltSpeed": 30,
        "weaponCosts": [3, 6, 9],
        "offlineSlowDown": 2,
        "fleeingRomans": 4,
        "crowdSeed": 11
      }
    }
    """;

    /// <summary>
    /// Parsing waits until Value is first read, so a test that needs only the text never runs the
    /// parser through this class. Lazy runs the function once even when tests read it in parallel,
    /// and it also keeps an exception: if the text does not parse, each later read throws the same
    /// error again.
    /// </summary>
    private static readonly Lazy<Tuning> Parsed = new(() => Tuning.Parse(Json, FileName));

    /// <summary>The test tuning; change a part of it with a <c>with</c> expression.</summary>
    public static Tuning Value => Parsed.Value;

    /// <summary>
    /// Reading this parses the text through Value first if that has not happened yet. The with
    /// expression makes a shallow copy, so Value keeps the tutorial off ("enabled": 0 in the text),
    /// while the other parts are the same ones Value holds.
    /// </summary>
    private static readonly Lazy<Tuning> Tutored = new(() => Value with { Tutorial = new Talvorin.World.Guidance.TutorialTuning(true) });

    /// <summary>The test tuning with the tutorial on, as the game's own file has it.</summary>
    public static Tuning WithTutorial => Tutored.Value;

    /// <summary>The test tuning's text with the first <paramref name="from"/> replaced by <paramref name="to"/>.</summary>
    public static string Replace(string from, string to)
    {
        // The ordinal search is exact about case and spacing and stops at the first match.
        // "wallHeight": 3 stands under both farm and arenaPlay, so searching for it changes the
        // farm's alone; include neighbouring text to reach the later one. An empty search text
        // matches at 0, which puts the new text in front of the whole JSON.
        var i = Json.IndexOf(from, StringComparison.Ordinal);
        // IndexOf gives -1 when nothing matches. Stopping here names the missing text, where the
        // slice below would fail on the negative index with a message that says nothing about it.
        if (i < 0) throw new ArgumentException($"the test tuning has no '{from}'", nameof(from));
        // Joins what precedes the match, the new text, and what follows the match. With "slots":
        // 13, eleven characters long, the tail resumes at i + 11. A search for "slots": 1 would
        // match too but leave the 3 behind, so replacing it with "slots": 5 yields 53. The result
        // is not parsed here, and each call starts from the unchanged text, so edits from separate
        // calls do not add up.
        return Json[..i] + to + Json[(i + from.Length)..];
    }

    /// <summary>Writes the test tuning (or <paramref name="json"/>) into <paramref name="folder"/> and returns the file's path.</summary>
    public static string WriteTo(string folder, string json = Json)
    {
        // Creates missing parent folders as well and does nothing when the folder exists; without
        // it, the write below would fail on a folder not yet made.
        Directory.CreateDirectory(folder);
        // The name is fixed, so a folder holds one tuning at a time; tests that need different
        // ones side by side need different folders.
        var path = Path.Combine(folder, FileName);
        // Replaces an existing file in full. The text is written as given, without a check, so a
        // deliberately broken one can be put on disk and fails only when it is read.
        File.WriteAllText(path, json);
        // The path is relative when the folder was, so it then depends on the working directory of
        // whoever opens it.
        return path;
    }
}
