/*
 * Checks the ad flow in a headless game: rewarded videos started from circles, and interstitials
 * that come on a clock of play time. Build wires one ADSShower to its screen, an
 * InterstitialLauncher and, for each id, a circle tied to a Target that counts its rewards. A test
 * first lets a video load, then activates a circle and steps the game until the video ends or is
 * closed. Play is held while an ad shows, and both kinds of ad restart the interstitial clock.
 */
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Support;
using Talvorin.Unlocking;

namespace Talvorin.Tests.Monetisation;

public class AdsTests
{
    /// <summary>
    /// Short times keep the tests quick. The waits are set just past them: 2.2 s for the 2 s load,
    /// 3.5 s for the 3 s video and 1.2 s for the 1 s interstitial.
    /// </summary>
    private static readonly AdSettings Quick = new(RewardedLoadSeconds: 2f, RewardedSeconds: 3f, InterstitialSeconds: 1f, Version: "test ads");

    /// <summary>Something a reward opens, counting how often.</summary>
    private sealed class Target : Behaviour, IRewardedUpgradable
    {
        public int Opened;

        /// <summary>
        /// The empty accessors keep no subscriber, so a handler added here is never called.
        /// </summary>
        public event Action? OpenedByUpgradable
        {
            add { }
            remove { }
        }

        public void UpgradeByReward(int rewardID)
        {
            Opened++;
            // Saved under the id passed in, which lets a test see which id the reward carried and
            // not only that one arrived.
            Saves.Get.AddInt("opened_" + rewardID, 1);
        }
    }

    private sealed record Rig(HeadlessGame Game, ADSShower Shower, AdScreen Screen, InterstitialLauncher Interstitials, RewardedLauncher[] Circles, Target[] Targets);

    private static Rig Build(int[] ids, float showTime = 180f)
    {
        ADSShower? shower = null;
        AdScreen? screen = null;
        InterstitialLauncher? interstitials = null;
        var circles = new List<RewardedLauncher>();
        var targets = new List<Target>();
        var game = HeadlessGame.Start(scene =>
        {
            var root = scene.CreateObject("ADSShower");
            var screenObject = root.CreateChild("AdScreen");
            var close = screenObject.CreateChild("Close").AddComponent<Button>();
            var s = root.AddComponent<ADSShower>(a =>
            {
                a._settings = Quick;
                a._screen = screenObject;
            });
            shower = s;
            screen = screenObject.AddComponent<AdScreen>(a =>
            {
                a._shower = s;
                a._closeButton = close;
            });
            screenObject.SetActive(false);
            interstitials = scene.CreateObject("Interstitials").AddComponent<InterstitialLauncher>(i =>
            {
                i._adsShower = s;
                i._showTime = showTime;
            });
            foreach (var id in ids)
            {
                var target = scene.CreateObject("Target" + id).AddComponent<Target>();
                targets.Add(target);
                var circle = scene.CreateObject("Circle" + id);
                var visual = circle.CreateChild("Visual");
                circles.Add(circle.AddComponent<RewardedLauncher>(l =>
                {
                    l._adsShower = s;
                    l._id = id;
                    l._upgradebleObject = target.GameObject;
                    l._objectForDisable = [visual];
                }));
            }
        }, new HeadlessOptions());
        return new Rig(game, shower!, screen!, interstitials!, circles.ToArray(), targets.ToArray());
    }

    /// <summary>
    /// The circle must already have a video ready, and the seconds must exceed the 3 s of a
    /// rewarded video for the reward to be paid.
    /// </summary>
    private static void Watch(Rig rig, RewardedLauncher circle, float seconds)
    {
        circle.Activate();
        rig.Game.Seconds(seconds);
    }

    [Fact]
    public void CirclesShowOnceAVideoIsReadyAndAllHideWhileOneShows()
    {
        var rig = Build([1, 2]);
        rig.Game.Steps(2);
        // Two steps are far less than the 2 s load, so no video is ready and the circles' visuals
        // stay off.
        Assert.All(rig.Circles, c => Assert.False(c.IsShown));
        Assert.All(rig.Circles, c => Assert.All(c._objectForDisable, o => Assert.False(o.ActiveSelf)));
        rig.Game.Seconds(2.2f);
        Assert.All(rig.Circles, c => Assert.True(c.IsShown));
        // Both circles hide within this call, with no step in between, so a second video cannot be
        // started from the other one.
        rig.Circles[0].Activate();
        Assert.All(rig.Circles, c => Assert.False(c.IsShown));
        Assert.True(rig.Game.Scene.IsPlayHeld);
    }

    [Fact]
    public void AVideoWatchedToTheEndOpensOnlyTheTargetWithItsIdOnceAndRestartsTheInterstitialClock()
    {
        var rig = Build([1, 2]);
        rig.Game.Seconds(2.2f);
        // This clock counts up from the start of play and has passed 2 s here; the reading below
        // 0.5 after the video can only come from a restart.
        var before = rig.Interstitials.ReloadTime;
        Assert.True(before > 2f);
        var completed = new List<int>();
        rig.Shower.RewardedCompleted += completed.Add;
        Watch(rig, rig.Circles[1], 3.5f);
        Assert.Equal([2], completed);
        Assert.Equal([0, 1], rig.Targets.Select(t => t.Opened));
        Assert.Equal(1, Saves.Get.GetInt("opened_2"));
        Assert.False(rig.Game.Scene.IsPlayHeld);
        Assert.True(rig.Interstitials.ReloadTime < 0.5f);
        // A rewarded video sends the InterstitialShowed design event as well, so that id alone
        // does not tell the two kinds of ad apart.
        Assert.Contains(GAInstance.Get.Recent, e => e.Kind == AnalyticsEventKind.Design && e.Id == "InterstitialShowed");
        // More time brings the next video, not a second reward for this one.
        rig.Game.Seconds(3f);
        Assert.Equal([0, 1], rig.Targets.Select(t => t.Opened));
    }

    [Fact]
    public void ClosingARewardedVideoEarlyPaysNothing()
    {
        var rig = Build([1]);
        rig.Game.Seconds(2.2f);
        var aborted = new List<int>();
        rig.Shower.RewardedAborted += aborted.Add;
        rig.Circles[0].Activate();
        // Only one of the video's three seconds has passed, so Escape ends it before the reward is
        // earned and the shower reports id 1 as aborted.
        rig.Game.Seconds(1f);
        rig.Game.Press(GameKey.Escape);
        rig.Game.Steps(2);
        Assert.Equal([1], aborted);
        Assert.Equal(0, rig.Targets[0].Opened);
        Assert.False(rig.Game.Scene.IsPlayHeld);
    }

    [Fact]
    public void AnInterstitialComesEveryShowTimeOfPlayWithACountdownInItsLastTenSeconds()
    {
        var rig = Build([], showTime: 30f);
        rig.Game.Seconds(15f);
        Assert.False(rig.Interstitials.IsTimerShown);
        Assert.Equal("", rig.Interstitials.TimerText);
        // This makes 21.5 of the 30 s, leaving 8.5, which is inside the last ten; the countdown
        // reads "8".
        rig.Game.Seconds(6.5f);
        Assert.True(rig.Interstitials.IsTimerShown);
        Assert.Equal("8", rig.Interstitials.TimerText);
        // The total is now 30.5 s, past the show time, so the interstitial is up and play is held.
        rig.Game.Seconds(9f);
        Assert.True(rig.Game.Scene.IsPlayHeld);
        Assert.Equal(AdKind.Interstitial, rig.Shower.Service!.Showing);
        Assert.Contains(GAInstance.Get.Recent, e => e.Kind == AnalyticsEventKind.Ad && e.Id == "Interstital");
        // Its close button answers once its countdown is over.
        rig.Screen.Close();
        Assert.True(rig.Game.Scene.IsPlayHeld);
        // The ad's own countdown goes on although play is held; otherwise the close button would
        // never start to answer.
        rig.Game.Seconds(1.2f);
        rig.Screen.Close();
        Assert.False(rig.Game.Scene.IsPlayHeld);
        Assert.True(rig.Interstitials.ReloadTime < 0.5f);
    }

    /// <summary>
    /// With the default show time of 180 s, a clock at 120 or 130 jumps to 170, which leaves
    /// exactly the ten-second countdown, while one at 100 is left alone.
    /// </summary>
    [Theory]
    [InlineData(130f, 170f)]
    [InlineData(100f, 100f)]
    [InlineData(120f, 170f)]
    public void ALevelUpLongAfterTheLastInterstitialStartsItsCountdown(float since, float after)
    {
        var rig = Build([]);
        rig.Game.Steps(1);
        // Set directly to spare minutes of stepping. No step follows before the reading, so the
        // value can be compared exactly.
        rig.Interstitials._currentReloadTime = since;
        rig.Interstitials.TryToShow();
        Assert.Equal(after, rig.Interstitials.ReloadTime);
    }
}
