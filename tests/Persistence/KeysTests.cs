using System.Reflection;
using Talvorin.Persistence;

namespace Talvorin.Tests.Persistence;

public class KeysTests
{
    public static TheoryData<string, int, string> InstanceKeys => new()
    {
        { Keys.FarmSold, 3, "farm_sold_3" },
        { Keys.TutorShowed, 10, "tutor_showed10" },
        { Keys.TutorShowed, 0, "tutor_showed0" },
        { Keys.Target_done, 2, "target_done2" },
        { Keys.SlotsPoolItem, 7, "slots_pool_item7" },
        { Keys.SlotsPoolItem, 11, "slots_pool_item11" },
        { Keys.LastSession, 0, "last_session_0" },
        { Keys.LastSession, 5, "last_session_5" },
        { Keys.ArenaHumanCount, 4, "arena_human_count_4" },
        { Keys.WeaponsCount, 2, "weapons_count_2" },
        { Keys.AnimalCount, 123, "animal_count_123" },
    };

    [Theory]
    [MemberData(nameof(InstanceKeys))]
    public void InstanceNumberIsAppendedInDecimal(string baseKey, int number, string expected)
    {
        Assert.Equal(expected, Keys.With(baseKey, number));
    }

    public static TheoryData<string, int, int, string> PortalLineKeys => new()
    {
        { Keys.CirclePortalSold, 12, 2, "circlePortal_sold_1202" },
        { Keys.CirclePortalSold, 3, 1, "circlePortal_sold_301" },
        { Keys.CirclePortalSold, 0, 1, "circlePortal_sold_01" },
        { Keys.CirclePortalSold, 0, 12, "circlePortal_sold_012" },
        { Keys.CirclePortalOpened, 5, 3, "circle_portal_opened_503" },
        { Keys.CirclePortalOpened, 1, 10, "circle_portal_opened_1010" },
    };

    [Theory]
    [MemberData(nameof(PortalLineKeys))]
    public void PortalLineKeyIsTenTimesIdThenLineIndex(string baseKey, int portalId, int line, string expected)
    {
        Assert.Equal(expected, Keys.CirclePortal(baseKey, portalId, line));
    }

    [Fact]
    public void KeyTableHasThirtySixDistinctTexts()
    {
        var texts = typeof(Keys)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string))
            .Select(f => (string)f.GetValue(null)!)
            .ToList();

        Assert.Equal(36, texts.Count);
        Assert.Equal(texts.Count, texts.Distinct(StringComparer.Ordinal).Count());
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
    }

    [Fact]
    public void LiteralKeysNeverCollideWithKeyTable()
    {
        var table = typeof(Keys)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (string)f.GetValue(null)!)
            .ToHashSet(StringComparer.Ordinal);
        var literals = typeof(LiteralKeys)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string))
            .Select(f => (string)f.GetValue(null)!)
            .ToList();

        Assert.Equal(17, literals.Count);
        Assert.Equal(literals.Count, literals.Distinct(StringComparer.Ordinal).Count());
        Assert.DoesNotContain(literals, table.Contains);
    }
}
