/*
 * Checks that parsing the tuning refuses bad grove, pond and helper-nest numbers. Each case swaps
 * one piece of the test tuning's text for a bad one, parses the result and expects a
 * TuningException whose message holds the field's path. A last test reads the unchanged tuning, so
 * the refusals can be put down to the swaps.
 */
using Talvorin.World;

namespace Talvorin.Tests.Orchard;

/// <summary>The grove's and the pond's numbers in the tuning file: a bad one stops the game naming its field.</summary>
public class GroveAndPondTuningTests
{
    /// <summary>
    /// The rows cover values out of range, lists whose length does not fit, and portal ids already
    /// in use, such as 63, which the grove holds when the fisherman asks for it. The quotes around
    /// the path keep a longer path from passing for it.
    /// </summary>
    [Theory]
    [InlineData("{ \"at\": [67, 8], \"fruit\": 0, \"stage\": 1 }", "{ \"at\": [67, 8], \"fruit\": 3, \"stage\": 1 }", "grove.trees[0].fruit")]
    [InlineData("{ \"at\": [67, 8], \"fruit\": 0, \"stage\": 1 }", "{ \"at\": [67, 8], \"fruit\": 0, \"stage\": 3 }", "grove.trees[0].stage")]
    [InlineData("\"portalIds\": [63, 64]", "\"portalIds\": [63]", "grove.portalIds")]
    [InlineData("\"fishermanPortalIds\": [90, 91]", "\"fishermanPortalIds\": [90, 91, 92]", "fishing.fishermanPortalIds")]
    [InlineData("\"portalIds\": [63, 64]", "\"portalIds\": [63, 3]", "grove.portalIds")]
    [InlineData("\"fishermanPortalIds\": [90, 91]", "\"fishermanPortalIds\": [90, 63]", "fishing.fishermanPortalIds")]
    [InlineData("\"portalIds\": [63, 64]", "\"portalIds\": [63, 60]", "grove.portalIds")] // the helper nest's first portal
    [InlineData("\"maxFishes\": 5", "\"maxFishes\": 0", "fishing.maxFishes")]
    [InlineData("\"fishCosts\": [3, 6]", "\"fishCosts\": [3]", "fishing.fishCosts")]
    public void ABadValueNamesItsField(string from, string to, string field)
    {
        var e = Assert.Throws<TuningException>(() => Tuning.Parse(TestTuning.Replace(from, to), TestTuning.FileName));
        Assert.Contains($"'{field}'", e.Message);
    }

    /// <summary>A helper nest's portals are checked with the homestead's others, one id given twice included.</summary>
    [Fact]
    public void AHelperNestGivingOnePortalIdTwiceNamesItsField()
    {
        // The nest is inserted in front of the garden section, with 60 given twice inside its own
        // list.
        const string nest = "\"helpers\": { \"nest\": [55, -65], \"prices\": [200, 400, 800], \"portalIds\": [60, 60, 62], \"speed\": 9, \"slots\": 5 },";
        var text = TestTuning.Replace("\"garden\": {", nest + "\n\"garden\": {");
        var e = Assert.Throws<TuningException>(() => Tuning.Parse(text, TestTuning.FileName));
        Assert.Contains("'helpers.portalIds'", e.Message);
    }

    [Fact]
    public void TheTestTuningReadsTheGroveAndThePond()
    {
        var t = TestTuning.Value;
        Assert.Equal(6, t.Grove.Trees.Count);
        Assert.Equal([60, 160], t.Grove.StagePrices);
        Assert.Equal(150, t.Fishing.FishermanPrice);
        Assert.Equal(2, t.Fishing.Piers.Count);
    }
}
