/*
 * Checks how the lumber section of the tuning text is parsed, by splicing a section into the test
 * tuning and either reading the values back or expecting a TuningException that names the field.
 */
using Talvorin.World;

namespace Talvorin.Tests.Lumber;

/// <summary>The "lumber" section of the tuning file: read when given, a bad value stopping the game with its field named.</summary>
public class LumberTuningTests
{
    /// <summary>
    /// Ends with the opening of the arenaPlay section because With replaces exactly that text: the
    /// lumber section lands in front of it and arenaPlay goes on as before.
    /// </summary>
    private const string Section = """
      "lumber": {
        "gates": [95, 90], "size": [36, 26], "portalId": 100, "price": 250,
        "trees": [[84, 98], [92, 101]], "treeParts": 2, "timbersPerBlow": 4, "respawnSeconds": 9,
        "stackHeight": 4, "stackStep": 0.5, "capacity": 12, "unloadSeconds": 0.3
      },
      "arenaPlay": {
    """;

    private static string With(string section) => TestTuning.Replace("\"arenaPlay\": {", section.Trim());

    [Fact]
    public void TheSectionIsReadWhenGivenAndTheDefaultsStandWithout()
    {
        var t = Tuning.Parse(With(Section), TestTuning.FileName).Lumber;
        Assert.Equal((2, 2, 4, 12, 4), (t.Trees.Count, t.TreeParts, t.TimbersPerBlow, t.Capacity, t.StackHeight));
        Assert.Equal(9f, t.RespawnSeconds);
        // Without the section the shared default object itself is given out, hence Same and not
        // Equal.
        Assert.Same(LumberTuningDefault, TestTuning.Value.Lumber);
        Assert.Equal(100, Tuning.Load(Tuning.DefaultPath).Lumber.PortalId);
    }

    private static Talvorin.World.Homestead.LumberTuning LumberTuningDefault => Talvorin.World.Homestead.LumberTuning.Default;

    [Theory]
    [InlineData("\"portalId\": 100", "\"portalId\": 63", "lumber.portalId")]
    [InlineData("\"capacity\": 12", "\"capacity\": 0", "lumber.capacity")]
    [InlineData("\"treeParts\": 2", "\"treeParts\": 0", "lumber.treeParts")]
    [InlineData("\"trees\": [[84, 98], [92, 101]]", "\"trees\": []", "lumber.trees")]
    [InlineData("\"unloadSeconds\": 0.3", "\"unloadSeconds\": 0", "lumber.unloadSeconds")]
    public void ABadValueNamesItsField(string from, string to, string field)
    {
        // Each row spoils one value of a section that otherwise parses, so the error can come from
        // that value alone. The from text must match Section letter for letter: without a match
        // nothing is spoilt and no exception comes.
        var e = Assert.Throws<TuningException>(() => Tuning.Parse(With(Section.Replace(from, to, StringComparison.Ordinal)), TestTuning.FileName));
        Assert.Contains($"'{field}'", e.Message);
    }
}
