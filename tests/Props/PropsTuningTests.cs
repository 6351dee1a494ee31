/*
 * Checks how the props section of the tuning file is parsed. With splices a section into the
 * shared test tuning text ahead of its arenaPlay object, and the tests parse the result; the
 * bad-value cases first swap one field of the good section for a broken one.
 */
using Talvorin.World;
using Talvorin.World.Props;

namespace Talvorin.Tests.Props;

/// <summary>The "props" section of the tuning file: read when given, a bad value stopping the game with its field named.</summary>
public class PropsTuningTests
{
    private const string Section = """
      "props": {
        "flowerSpots": 12, "clearance": 2.5, "farmColumns": 3, "farmVases": 2,
        "arenaColumns": [1, 2, 3, 4, 5], "arenaVases": [5, 4, 3, 2, 1]
      },
      "arenaPlay": {
    """;

    /// <summary>
    /// The section ends by reopening arenaPlay, the very text it replaces, so the braces still
    /// balance.
    /// </summary>
    private static string With(string section) => TestTuning.Replace("\"arenaPlay\": {", section.Trim());

    [Fact]
    public void TheSectionIsReadWhenGivenAndTheDefaultsStandWithout()
    {
        var t = Tuning.Parse(With(Section), TestTuning.FileName).Props;
        // Index 4 is the last of five entries, 5 and 1, so mixed-up columns and vases would show.
        Assert.Equal((12, 2.5f, 3, 2, 5, 1), (t.FlowerSpots, t.Clearance, t.FarmColumns, t.FarmVases, t.ArenaColumns[4], t.ArenaVases[4]));
        Assert.Same(PropsTuning.Default, TestTuning.Value.Props);
    }

    [Theory]
    [InlineData("\"flowerSpots\": 12", "\"flowerSpots\": -1", "props.flowerSpots")]
    [InlineData("\"arenaColumns\": [1, 2, 3, 4, 5]", "\"arenaColumns\": [1, 2, 3, 4]", "props.arenaColumns")]
    [InlineData("\"arenaVases\": [5, 4, 3, 2, 1]", "\"arenaVases\": [5, 4, 3, 2, 1000]", "props.arenaVases")]
    [InlineData("\"clearance\": 2.5", "\"clearance\": \"wide\"", "props.clearance")]
    public void ABadValueNamesItsField(string from, string to, string field)
    {
        // A from text that matched nothing would leave the section valid, and the missing
        // exception would fail the test.
        var e = Assert.Throws<TuningException>(() => Tuning.Parse(With(Section.Replace(from, to, StringComparison.Ordinal)), TestTuning.FileName));
        Assert.Contains(field, e.Message);
    }
}
