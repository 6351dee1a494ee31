/*
 * Checks the garden section of the test tuning against literal values, then spoils one piece of
 * its text at a time and expects parsing to fail with the field's path in the message.
 */
using Talvorin.World;

namespace Talvorin.Tests.Garden;

/// <summary>The tuning file's "garden" section: read as written, and a bad value stops with the field named.</summary>
public class GardenTuningTests
{
    [Fact]
    public void TheGardenSectionIsReadAsWritten()
    {
        var garden = Support.TestTuning.Value.Garden;
        Assert.Equal([7, 70], garden.PortalIds);
        Assert.Equal([40, 120], garden.StageCoins);
        Assert.Equal(["PINEAPPLE", "CARROT", "STRAWBERRY"], garden.Seeds.Select(s => s.Name));
        Assert.Equal([3, 2, 4], garden.Seeds.Select(s => s.Cost));
        Assert.Equal([1, 3, 5], garden.Seeds.Select(s => s.OpenLevel));
    }

    /// <summary>
    /// The first text must match the tuning's own spacing, or the bad value never gets in. Portal
    /// ids must rise, so 5 or 7 after 7 is refused; the last row renames the section, which then
    /// counts as missing.
    /// </summary>
    [Theory]
    [InlineData("\"portalIds\": [7, 70]", "\"portalIds\": [7, 5]", "garden.portalIds")]
    [InlineData("\"portalIds\": [7, 70]", "\"portalIds\": [7, 7]", "garden.portalIds")]
    [InlineData("\"columns\": 4", "\"columns\": 11", "garden.columns")]
    [InlineData("\"growSeconds\": 4", "\"growSeconds\": 0", "garden.growSeconds")]
    [InlineData("{ \"name\": \"CARROT\", \"cost\": 2, \"openLevel\": 3 }", "{ \"name\": \"CARROT\", \"cost\": 2, \"openLevel\": 0 }", "garden.seeds[1].openLevel")]
    [InlineData("\"garden\": {", "\"gardens\": {", "garden")]
    public void ABadGardenValueStopsTheGameNamingTheField(string from, string to, string field)
    {
        var error = Assert.Throws<TuningException>(() => Tuning.Parse(Support.TestTuning.Replace(from, to), "test-tuning.json"));
        // The quotes make the whole path count: 'garden' is not satisfied by a message about
        // 'garden.columns'.
        Assert.Contains($"'{field}'", error.Message);
    }
}
