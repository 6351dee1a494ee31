/*
 * Checks what Saves adds on top of a key-value store: values for absent keys, the caller's
 * defaults, booleans and dates kept as text, and deletion. Fresh connects the two by creating a
 * store, handing it to Saves.Use and returning Saves.Get; the tests about the shared instance and
 * about swapping stores call Saves directly. xUnit builds a new instance of the class for each
 * test case, so the folder, session and store are not carried from one case to the next.
 */
using Talvorin.Persistence;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

public sealed class SavesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Platform.SessionServices _session = TestSession.Begin(); // each test plays in a session of its own
    /// <summary>
    /// Stays null in tests that do not call Fresh, which is why Dispose checks for it.
    /// </summary>
    private IKeyValueStore? _store;

    public void Dispose()
    {
        // The store is closed before its folder goes, so that no folder is removed under a store
        // still in use.
        _store?.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void GetAlwaysReturnsTheSameInstance()
    {
        Assert.Same(Saves.Get, Saves.Get);
    }

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void NewPlayerReadsAbsentValues(string storeKind)
    {
        var saves = Fresh(storeKind);

        Assert.Equal(0, saves.GetInt(Keys.SnakeLevel));
        Assert.Equal(0, saves.GetInt(Keys.WalletCoin));
        Assert.Equal(0, saves.GetInt(Keys.With(Keys.FarmSold, 0)));
        Assert.Equal(0f, saves.GetFloat("some_float"));
        Assert.Equal(string.Empty, saves.GetString(Keys.ChestDate));
        Assert.False(saves.GetBool(Keys.ChestOpened));
        // The coin key was read above, so this also shows that reading an absent key does not
        // create it.
        Assert.False(saves.HasKey(Keys.WalletCoin));
    }

    [Theory]
    [InlineData(StoreFactory.Memory, LiteralKeys.Sound, 1)]
    [InlineData(StoreFactory.Memory, LiteralKeys.Music, 1)]
    [InlineData(StoreFactory.Memory, LiteralKeys.Vibro, 1)]
    [InlineData(StoreFactory.Memory, LiteralKeys.SnakeLevel, 1)]
    [InlineData(StoreFactory.Memory, LiteralKeys.Coin, 0)]
    [InlineData(StoreFactory.Sqlite, LiteralKeys.Sound, 1)]
    [InlineData(StoreFactory.Sqlite, LiteralKeys.SnakeLevel, 1)]
    public void LiteralKeyReadsTheCallersDefaultUntilWritten(string storeKind, string key, int absent)
    {
        var saves = Fresh(storeKind);

        Assert.Equal(absent, saves.GetInt(key, absent));

        // A written zero is a value, not an absence: Sound reads 1 before this line and 0 after
        // it. In the Coin row the default is 0 as well, so there the two states read alike.
        saves.AddInt(key, 0);
        Assert.Equal(0, saves.GetInt(key, absent));
    }

    [Theory]
    [InlineData(StoreFactory.Memory, true, "1")]
    [InlineData(StoreFactory.Memory, false, "0")]
    [InlineData(StoreFactory.Sqlite, true, "1")]
    [InlineData(StoreFactory.Sqlite, false, "0")]
    public void BooleanIsStoredAsIntegerText(string storeKind, bool value, string text)
    {
        var saves = Fresh(storeKind);

        saves.AddBool(Keys.OfflineRewardWindow, value);

        // Reading the key as a string shows the stored form, which is 1 or 0 and not True or
        // False.
        Assert.Equal(text, saves.GetString(Keys.OfflineRewardWindow));
        Assert.Equal(value, saves.GetBool(Keys.OfflineRewardWindow));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("-1", false)]
    [InlineData("abc", false)]
    [InlineData("1.0", false)]
    [InlineData("true", false)]
    [InlineData("", false)]
    public void BooleanIsTrueExactlyWhenTheTextIsTheIntegerOne(string stored, bool expected)
    {
        var saves = Fresh(StoreFactory.Memory);

        // Written as a string to get round AddBool, which would store only 1 or 0. Integers other
        // than one, such as 2 and -1, must read as false, and text that is no integer, such as abc
        // or 1.0, must do so without throwing.
        saves.AddString(Keys.ChestOpened, stored);

        Assert.Equal(expected, saves.GetBool(Keys.ChestOpened));
    }

    [Fact]
    public void SnakeLevelLiteralAndSnakeLevelKeyAreDifferent()
    {
        var saves = Fresh(StoreFactory.Memory);

        // The absent level reads 0, so this stores 1 under snake_level. SnakeLevel stays unwritten
        // and still gives the caller's default.
        saves.AddInt(Keys.SnakeLevel, saves.GetInt(Keys.SnakeLevel) + 1);

        Assert.Equal(1, saves.GetInt(Keys.SnakeLevel));
        Assert.False(saves.HasKey(LiteralKeys.SnakeLevel));
        Assert.Equal(LiteralKeys.SnakeLevelDefault, saves.GetInt(LiteralKeys.SnakeLevel, LiteralKeys.SnakeLevelDefault));
    }

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void DeleteSavesReturnsEveryKeyToItsAbsentValue(string storeKind)
    {
        var saves = Fresh(storeKind);
        // Values such as 250 and 2.5 differ from what an absent key reads as, so one that outlived
        // the deletion would fail its check below. Plain, numbered, portal and literal keys are
        // all represented.
        saves.AddInt(Keys.WalletCoin, 250);
        saves.AddInt(Keys.With(Keys.FarmSold, 3), 2);
        saves.AddInt(Keys.CirclePortal(Keys.CirclePortalSold, 12, 2), 40);
        saves.AddBool(Keys.CirclePortal(Keys.CirclePortalOpened, 12, 2), true);
        saves.AddString(Keys.With(Keys.LastSession, 0), "x");
        saves.AddDateTime(Keys.ChestDate, DateTime.Now);
        saves.AddFloat("some_float", 2.5f);
        saves.AddInt(LiteralKeys.Sound, 0);
        saves.AddInt(LiteralKeys.Music, 0);

        saves.DeleteSaves();

        Assert.Equal(0, saves.GetInt(Keys.WalletCoin));
        Assert.Equal(0, saves.GetInt(Keys.With(Keys.FarmSold, 3)));
        Assert.Equal(0, saves.GetInt(Keys.CirclePortal(Keys.CirclePortalSold, 12, 2)));
        Assert.False(saves.GetBool(Keys.CirclePortal(Keys.CirclePortalOpened, 12, 2)));
        Assert.Equal(string.Empty, saves.GetString(Keys.With(Keys.LastSession, 0)));
        // A missing date is reported by the return value, since no date is set aside to mean
        // absent.
        Assert.False(saves.TryGetDateTime(Keys.ChestDate, out _));
        Assert.Equal(0f, saves.GetFloat("some_float"));
        Assert.Equal(LiteralKeys.SwitchDefault, saves.GetInt(LiteralKeys.Sound, LiteralKeys.SwitchDefault));
        Assert.Equal(LiteralKeys.SwitchDefault, saves.GetInt(LiteralKeys.Music, LiteralKeys.SwitchDefault));
    }

    [Fact]
    public void RemoveCurrentSavesRemovesOneKey()
    {
        var saves = Fresh(StoreFactory.Memory);
        saves.AddInt(Keys.With(Keys.AnimalCount, 0), 5);
        saves.AddInt(Keys.With(Keys.AnimalCount, 1), 6);

        // Removal goes by the whole key, not by the shared base text: animal_count_0 goes while
        // animal_count_1 keeps its 6.
        saves.RemoveCurrentSaves(Keys.With(Keys.AnimalCount, 0));

        Assert.False(saves.HasKey(Keys.With(Keys.AnimalCount, 0)));
        Assert.Equal(6, saves.GetInt(Keys.With(Keys.AnimalCount, 1)));
    }

    [Fact]
    public void SavesKeepsNoValuesOfItsOwn()
    {
        var first = new InMemoryKeyValueStore();
        var second = new InMemoryKeyValueStore();

        Saves.Use(first);
        Saves.Get.AddInt(Keys.WalletCoin, 10);
        // The coin count must follow the store in use: 10 in the first, 0 in the second, 10 again
        // on return. A value cached in Saves would show up as 10 here.
        Saves.Use(second);
        Assert.Equal(0, Saves.Get.GetInt(Keys.WalletCoin));
        Saves.Use(first);
        Assert.Equal(10, Saves.Get.GetInt(Keys.WalletCoin));
        // Reading the store directly shows that AddInt had passed the value on without a separate
        // save call.
        Assert.True(first.TryGetInt(Keys.WalletCoin, out int stored));
        Assert.Equal(10, stored);
    }

    [Theory]
    [InlineData(StoreFactory.Memory, "de-DE", "ar-SA")]
    [InlineData(StoreFactory.Memory, "ar-SA", "en-US")]
    [InlineData(StoreFactory.Memory, "en-US", "de-DE")]
    [InlineData(StoreFactory.Sqlite, "de-DE", "ar-SA")]
    public void DateTimeRoundTripsWhateverTheCulture(string storeKind, string writeCulture, string readCulture)
    {
        var saves = Fresh(storeKind);
        // A tick is 100 nanoseconds, so the extra 4567 ticks make the fraction .1234567, the
        // finest a DateTime holds. A stored format with fewer digits would fail the equality
        // check.
        var evening = new DateTime(2026, 12, 23, 21, 45, 1, 123, DateTimeKind.Local).AddTicks(4567);
        var now = DateTime.Now;

        // The ar-SA culture uses a non-Gregorian calendar by default and de-DE orders dates
        // differently from en-US, so text formatted by the current culture would vary between
        // rows.
        string text = TestCultures.With(TestCultures.Get(writeCulture), () =>
        {
            saves.AddDateTime(Keys.With(Keys.LastSession, 1), now);
            saves.AddDateTime(Keys.ChestDate, evening);
            return saves.GetString(Keys.ChestDate);
        });
        // The same moment is written again under the reading culture, so the stored texts can be
        // compared and not only the dates read from them.
        string textElsewhere = TestCultures.With(TestCultures.Get(readCulture), () =>
        {
            saves.AddDateTime("elsewhere", evening);
            return saves.GetString("elsewhere");
        });

        var (readEvening, readNow) = TestCultures.With(TestCultures.Get(readCulture), () =>
        {
            Assert.True(saves.TryGetDateTime(Keys.ChestDate, out var e));
            Assert.True(saves.TryGetDateTime(Keys.With(Keys.LastSession, 1), out var n));
            return (e, n);
        });

        Assert.Equal(text, textElsewhere);
        Assert.Equal(evening, readEvening);
        // DateTime equality compares ticks and ignores Kind, so the local kind needs a check of
        // its own.
        Assert.Equal(DateTimeKind.Local, readEvening.Kind);
        Assert.Equal(now, readNow);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("23.12.2026 21:45:01")]
    [InlineData("12/23/2026 9:45:01 PM")]
    public void DateTimeThatDoesNotParseIsReportedAsMissing(string? stored)
    {
        var saves = Fresh(StoreFactory.Memory);
        // The null row leaves the key unwritten, so a missing date and an unreadable one are held
        // to the same result.
        if (stored is not null)
        {
            saves.AddString(Keys.ChestDate, stored);
        }

        // The last two rows are dates a person could read, in German and American style, yet they
        // are refused: the result is false with the default DateTime, and no exception.
        Assert.False(saves.TryGetDateTime(Keys.ChestDate, out var value));
        Assert.Equal(default, value);
    }

    /// <summary>
    /// Puts an empty store of the given kind behind Saves. The field owns it, so a second call in
    /// one test closes the earlier store first, and Dispose closes the last one.
    /// </summary>
    private Saves Fresh(string storeKind)
    {
        _store?.Dispose();
        _store = StoreFactory.Create(storeKind, _folder);
        Saves.Use(_store);
        return Saves.Get;
    }
}
