/*
 * Tests the timed chest in a small scene: its countdown, the ways it opens, and the pad that pays
 * the award and starts the next round. Build wires the chest, pad, lid and timer together and
 * seeds the save before the scene loads. The chest and its button share state through the saved
 * level, date and opened flag, so tests set a situation up through those keys and read the outcome
 * from them.
 */
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Tests.Support;
using GameWallet = Talvorin.Persistence.Wallet;

namespace Talvorin.Tests.Chest;

public class ChestTests
{
    /// <summary>
    /// Indexed by chest level, like Awards below, so the two must keep the same length and order.
    /// </summary>
    private static readonly int[] Minutes = [2, 5, 10];

    private static readonly ChestAwardData[] Awards =
    [
        new() { Coin = 30 },
        new() { Coin = 60, Chicken = 2 },
        new() { Coin = 120, Duck = 3 },
    ];

    private sealed record Rig(HeadlessGame Game, Talvorin.Guidance.Chest Chest, ChestButton Button, GameObject Pad, GameObject Lid);

    /// <summary>
    /// Without an argument the save stays empty, which stands for a new game.
    /// </summary>
    private static Rig Build(Action<Saves>? stored = null)
    {
        Talvorin.Guidance.Chest? chest = null;
        ChestButton? button = null;
        GameObject? pad = null, lid = null;
        var game = HeadlessGame.Start(scene =>
        {
            var wallet = scene.CreateObject("Wallet").AddComponent<GameWallet>();
            var root = scene.CreateObject("Chest");
            root.AddComponent<SetChestStartTimeData>();
            lid = root.CreateChild("Lid");
            var timer = root.CreateChild("Timer");
            var text = timer.AddComponent<WorldText>();
            pad = root.CreateChild("Pad");
            pad.AddComponent<ChestButtonDeactivator>();
            var vfx = root.CreateChild("Vfx");
            var l = lid;
            var p = pad;
            chest = root.AddComponent<Talvorin.Guidance.Chest>(c =>
            {
                c._minuteForChestData = Minutes.Select(m => new MinuteForChestData { MinuteForChest = m }).ToArray();
                c._chestCap = l;
                c._text = text;
                c._vfx = vfx;
                c._chestButton = p;
                c._timer = timer;
            });
            var ch = chest;
            // The button is added after the chest because it refers to it. The chest refers only
            // to the pad object, which already exists, so neither component has to wait for the
            // other.
            button = pad.AddComponent<ChestButton>(b =>
            {
                b._chestAwardData = Awards;
                b._wallet = wallet;
                b._currentButton = p;
                b._chest = ch;
            });
        }, stored ?? (_ => { }));
        // The scene callback has run by the time Start returns, so the variables it fills are set
        // here.
        return new Rig(game, chest!, button!, pad!, lid!);
    }

    /// <summary>
    /// The save text for a moment that lies the given span before the game's clock starts. Pass a
    /// positive span for a countdown already under way.
    /// </summary>
    private static string Date(TimeSpan before) => SessionTimes.Format(HeadlessGame.ClockStart - before);

    /// <summary>
    /// The time left is the level's minutes less the time gone: 120 - 55 = 65 s reads 1:05, and at
    /// level 1, 300 - 150 = 150 s reads 2:30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "2:00")]
    [InlineData(0, 55, "1:05")]
    [InlineData(1, 150, "2:30")]
    [InlineData(2, 0, "10:00")]
    public void TheLabelCountsDownMinutesAndTwoDigitSeconds(int level, int secondsAgo, string shown)
    {
        var rig = Build(s =>
        {
            s.AddInt(Keys.ChestLevel, level);
            s.AddString(Keys.ChestDate, Date(TimeSpan.FromSeconds(secondsAgo)));
        });
        rig.Game.Steps(1);
        // The first step's clock has moved a fraction of a second: the whole seconds left are still those expected.
        Assert.Equal(shown, rig.Chest.LabelText);
        Assert.False(rig.Pad.ActiveSelf);
    }

    /// <summary>
    /// Seconds are padded to two digits and minutes are not. Time that has run out stays at 0:00
    /// and never shows a minus.
    /// </summary>
    [Theory]
    [InlineData(4 * 60 + 5, "4:05")]
    [InlineData(12 * 60 + 30, "12:30")]
    [InlineData(9, "0:09")]
    [InlineData(-3, "0:00")]
    public void CountdownText(float seconds, string text) => Assert.Equal(text, Talvorin.Guidance.Chest.CountdownText(seconds));

    [Fact]
    public void ANewGameStartsTheCountdownAtItsFirstLoad()
    {
        var rig = Build();
        rig.Game.Steps(1);
        Assert.True(SessionTimes.TryParse(Saves.Get.GetString(Keys.ChestDate), out _));
        Assert.Equal("2:00", rig.Chest.LabelText);
    }

    /// <summary>
    /// 65 minutes have gone against the 10 of level 2, so the chest opens without any waiting. The
    /// event's name carries the level counted from 0, and the lid needs some time to turn, hence
    /// the extra second.
    /// </summary>
    [Fact]
    public void AfterAnHourAwayATenMinuteChestOpensOnTheFirstStepAndReportsIt()
    {
        var rig = Build(s =>
        {
            s.AddInt(Keys.ChestLevel, 2);
            s.AddString(Keys.ChestDate, Date(new TimeSpan(1, 5, 0)));
        });
        rig.Game.Steps(1);
        Assert.True(Saves.Get.GetBool(Keys.ChestOpened));
        Assert.True(rig.Pad.ActiveSelf);
        Assert.Equal("0:00", rig.Chest.LabelText);
        Assert.Contains(GAInstance.Get.Recent, e => e.Id == "Open_chest_2" && e.Kind == AnalyticsEventKind.Design);
        rig.Game.Seconds(1f);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, rig.Lid.Transform.LocalRotation);
    }

    [Fact]
    public void AClockSetBackRestartsTheCountdownRatherThanRunningLongOrOpening()
    {
        var lines = new List<string>();
        using var listen = Log.Listen(lines.Add);
        // A date three hours ahead makes the elapsed time negative. Taken as it is, it would leave
        // 182 minutes to wait, so the countdown starts afresh from 2:00 and a log line says so.
        var rig = Build(s => s.AddString(Keys.ChestDate, SessionTimes.Format(HeadlessGame.ClockStart + TimeSpan.FromHours(3))));
        rig.Game.Steps(2);
        Assert.False(Saves.Get.GetBool(Keys.ChestOpened));
        Assert.Equal("2:00", rig.Chest.LabelText);
        Assert.Contains(lines, l => l.Contains("ahead of the clock", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredDateThatDoesNotReadRestartsTheCountdownAndIsLogged()
    {
        var lines = new List<string>();
        using var listen = Log.Listen(lines.Add);
        var rig = Build(s => s.AddString(Keys.ChestDate, "yesterday-ish"));
        rig.Game.Steps(2);
        Assert.False(Saves.Get.GetBool(Keys.ChestOpened));
        Assert.Equal("2:00", rig.Chest.LabelText);
        // The unreadable text has been replaced in the save, so the next load finds a proper date.
        Assert.True(SessionTimes.TryParse(Saves.Get.GetString(Keys.ChestDate), out _));
        Assert.Contains(lines, l => l.Contains("does not read as a time", StringComparison.Ordinal));
    }

    [Fact]
    public void ARewardOpensTheChestAtOnce()
    {
        var rig = Build();
        rig.Game.Steps(1);
        // Nearly the full two minutes are left and no step follows, so the opening must happen
        // within this call.
        rig.Chest.UpgradeByReward(110);
        Assert.True(Saves.Get.GetBool(Keys.ChestOpened));
        Assert.True(rig.Pad.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 30, 0, 1)]
    [InlineData(1, 60, 2, 2)]
    [InlineData(2, 120, 0, 2)] // the last level repeats
    public void StandingOnThePadPaysTheLevelsAwardAndStartsTheNextCountdown(int level, int coins, int chickens, int nextLevel)
    {
        // The chest starts out opened and the wallet empty, so the amounts read at the end are the
        // award alone.
        var rig = Build(s =>
        {
            s.AddInt(Keys.ChestLevel, level);
            s.AddBool(Keys.ChestOpened, true);
        });
        var used = 0;
        rig.Button.Used += () => used++;
        rig.Game.Steps(1);
        // Set directly in place of a head entering the trigger, so that the filling starts on a
        // known step.
        rig.Button._goUp = true;
        rig.Game.Steps(66);
        Assert.Equal(0, used);
        // The pad fills on the 67th step, 1.34 s at 0.02 s each, and pays only then. The award
        // belongs to the level before it is raised.
        rig.Game.Steps(1);
        Assert.Equal(1, used);
        Assert.Equal(coins, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(chickens, Saves.Get.GetInt(Keys.WalletChicken));
        Assert.Equal(nextLevel, Saves.Get.GetInt(Keys.ChestLevel));
        Assert.False(Saves.Get.GetBool(Keys.ChestOpened));
        // The next countdown runs from the moment of payment and not from when the chest opened.
        Assert.Equal(SessionTimes.Format(rig.Game.Engine.Clock.Now), Saves.Get.GetString(Keys.ChestDate));
        Assert.False(rig.Pad.ActiveSelf);
    }

    [Fact]
    public void AHelpersHeadOnThePadFillsNothing()
    {
        var rig = Build(s => s.AddBool(Keys.ChestOpened, true));
        rig.Game.Steps(1);
        var helper = rig.Game.Scene.CreateObject("HelperHead");
        helper.AddComponent<SnakeHead>(h => h._isHelper = true);
        var collider = helper.AddComponent<SphereCollider>();
        rig.Button.OnTriggerEnter(collider);
        // Longer than the 67 steps a full pad takes, so a helper that counted would have been paid
        // by now.
        rig.Game.Steps(80);
        Assert.Equal(0f, rig.Button.PercentFill);
        Assert.Equal(0, Saves.Get.GetInt(Keys.WalletCoin));
        var player = rig.Game.Scene.CreateObject("PlayerHead");
        player.AddComponent<SnakeHead>(h => h._isHelper = false);
        // The same pad then reacts to a player's head, which shows that the helper was ignored and
        // the pad was not simply dead.
        rig.Button.OnTriggerEnter(player.AddComponent<SphereCollider>());
        rig.Game.Steps(5);
        Assert.True(rig.Button.PercentFill > 0f);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    [InlineData(7, false)]
    public void TheNestControlIsThereAtSnakeLevelSixOnly(int level, bool shown)
    {
        GameObject? nest = null;
        // No step is run: the control must already be shown or hidden when the scene has loaded.
        // Level 7 hides it again, so the rule is exactly six and not six or more.
        HeadlessGame.Start(scene =>
        {
            nest = scene.CreateObject("Nest");
            nest.AddComponent<NestButtonDeactivator>();
        }, s => s.AddInt(Keys.SnakeLevel, level));
        Assert.Equal(shown, nest!.ActiveSelf);
    }
}
