/*
 * Builds the advertisement screen and connects the farm's interstitial clock and reward circles to
 * it. BuildShower comes first, because the other two steps take the shower it returns.
 * WireInterstitials expects the economy to stand under the farm root already, and BuildCircles
 * needs the finished chest and portals, whose positions it reads once. The objects are linked by
 * setting component fields directly, so a component's new dependency has to be filled in here as
 * well.
 */
using System.Globalization;
using System.Numerics;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;
using Talvorin.World.Economy;

namespace Talvorin.World.Monetisation;

/// <summary>What the advertisement builder made.</summary>
public sealed record AdsBuilt(ADSShower Shower, AdScreen Screen, IReadOnlyList<RewardedLauncher> Circles);

/// <summary>
/// Our own advertisements: the shower with the screen an advertisement plays on, the interstitial countdown
/// on the HUD, and the reward circles beside the chest, the farm-stage portals and the level-up portals.
/// </summary>
public static class AdsBuilder
{
    public const string RewardTitle = "FREE: WATCH AD";

    /// <summary>How far to the side of what it opens a reward circle stands.</summary>
    public static readonly Vector3 Beside = new(7.5f, 0, 0);

    /// <summary>
    /// Fully opaque, so nothing of the game shows through the screen.
    /// </summary>
    private static readonly Rgba Backdrop = new(18, 24, 38, 255);
    private static readonly Rgba Gold = new(255, 213, 79);

    /// <summary>
    /// The order follows the references: the screen and its widgets first, then the shower that
    /// holds the screen, then the AdScreen that holds the shower and the widgets. Callers get only
    /// the shower, which keeps the screen in its own field.
    /// </summary>
    public static ADSShower BuildShower(Scene scene, Tuning tuning)
    {
        var a = tuning.Ads;
        var root = scene.CreateObject("ADSShower");
        var screen = root.CreateChild("AdScreen");
        screen.AddComponent<Image>(i =>
        {
            // Larger than any window, so the game is covered whatever its shape.
            i.Size = new Vector2(8000, 8000);
            i.Color = Backdrop;
        });
        var title = screen.CreateChild("Title").AddComponent<Label>(l =>
        {
            l.Offset = new Vector2(0, -150);
            l.Size = new Vector2(900, 70);
            l.FontSize = 56;
            l.Color = Gold;
            l.Text = "Advertisement";
        });
        // Starts without text; the label is handed to AdScreen below.
        var countdown = screen.CreateChild("Countdown").AddComponent<Label>(l =>
        {
            l.Offset = new Vector2(0, -70);
            l.Size = new Vector2(300, 80);
            l.FontSize = 64;
        });
        var close = screen.CreateChild("CloseButton").AddComponent<Button>(b =>
        {
            b.Offset = new Vector2(0, 200);
            b.Size = new Vector2(360, 72);
            b.Text = "Close";
            b.Color = new Rgba(229, 57, 53);
        });
        // Sits on the root rather than on the screen, so switching the screen off leaves the
        // shower's own object active.
        var shower = root.AddComponent<ADSShower>(s =>
        {
            s._settings = new AdSettings(a.RewardedLoadSeconds, a.RewardedSeconds, a.InterstitialSeconds, a.Version);
            s._screen = screen;
        });
        screen.AddComponent<AdScreen>(s =>
        {
            s._shower = shower;
            s._title = title;
            s._countdown = countdown;
            s._closeButton = close;
        });
        // Hidden from the start, and only after every part has been added and linked.
        screen.SetActive(false);
        return shower;
    }

    /// <summary>Gives the economy's interstitial clock its shower, its times and its countdown on the HUD.</summary>
    public static void WireInterstitials(GameObject farmRoot, Scene scene, ADSShower shower, Tuning tuning)
    {
        // With no launcher at this path the method returns before creating anything, so no stray
        // timer is left on the HUD. A second call for the same farm ends here too, since the first
        // one moves the launcher out from under Economy.
        if (farmRoot.Transform.Find("Economy")?.Find("InterstitialLauncher")?.GameObject.GetComponent<InterstitialLauncher>() is not { } launcher) return;
        var timer = scene.CreateObject("InterstitialTimer");
        timer.AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0.5f, 0f);
            i.Pivot = new Vector2(0.5f, 0f);
            i.Offset = new Vector2(0, 92);
            i.Size = new Vector2(260, 54);
            i.Color = new Rgba(38, 50, 56, 220);
            i.RoundedCorners = true;
        });
        // The part of the last ten seconds still to run, emptying towards the advertisement.
        var ring = timer.CreateChild("Fill").AddComponent<Image>(i =>
        {
            // The same size as the bar behind it, and translucent so that the dark bar still shows
            // through; the size is repeated for the text, so change all three together.
            i.Size = new Vector2(260, 54);
            i.Color = new Rgba(255, 213, 79, 110);
            i.RoundedCorners = true;
            i.FillMode = FillMode.Horizontal;
        });
        var text = timer.CreateChild("Text").AddComponent<Label>(l =>
        {
            l.Size = new Vector2(260, 54);
            l.FontSize = 30;
            l.Color = Gold;
        });
        timer.CreateChild("Caption").AddComponent<Label>(l =>
        {
            l.Offset = new Vector2(0, 40);
            l.Size = new Vector2(360, 30);
            l.FontSize = 22;
            l.Text = "Advertisement in";
        });
        // Hidden until needed. The launcher receives this parent object as well as the text and
        // the fill, so one switch shows or hides the whole timer, caption included.
        timer.SetActive(false);
        // The clock counts play in every location, not only while the farm is shown.
        launcher.Transform.SetParent(null);
        // The launcher was made with the economy, so its fields are filled in afterwards instead
        // of in an AddComponent callback. The default tuning gives 180 between interstitials and
        // 120 after a level-up.
        launcher._adsShower = shower;
        launcher._showTime = tuning.Ads.ShowTime;
        launcher._levelUpShowTime = tuning.Ads.LevelUpShowTime;
        launcher._timerText = text;
        launcher._timerImage = ring;
        launcher._timerObject = timer;
    }

    /// <summary>The reward circles: beside the chest, each farm-stage portal and each level-up portal, each with its own id.</summary>
    public static List<RewardedLauncher> BuildCircles(GameObject farmRoot, Models models, Tuning tuning, EconomyContext context, ADSShower shower,
        Talvorin.Guidance.Chest chest, EconomyBuilt economy)
    {
        // Given the radius from the economy's portal tuning, so the circles follow a change to it.
        var pads = new PadBuilder(models, tuning.Economy.PortalRadius);
        var root = farmRoot.CreateChild("RewardCircles");
        // The chest's circle stands 7.5 to the side and 6 towards −z. Its condition reads the save
        // each time it is asked, so it turns false once the chest is recorded as opened, with
        // nothing rebuilt.
        var circles = new List<RewardedLauncher>
        {
            Circle(root, pads, context, shower, chest.GameObject, chest.Transform.Position + Beside + new Vector3(0, 0, -6f), tuning.Chest.RewardId,
                () => !Saves.Get.GetBool(Keys.ChestOpened)),
        };
        var a = tuning.Ads;
        // Ids and portals are paired by index, so the order of both lists matters, and the shorter
        // one sets the count: with the default four ids, six portals would give circles to the
        // first four only. An empty list gives none.
        for (var i = 0; i < Math.Min(a.FarmStageRewardIds.Count, economy.FarmPortals.Count); i++) circles.Add(NextTo(root, pads, context, shower, economy.FarmPortals[i], a.FarmStageRewardIds[i]));
        for (var i = 0; i < Math.Min(a.LevelRewardIds.Count, economy.LevelPortals.Count); i++) circles.Add(NextTo(root, pads, context, shower, economy.LevelPortals[i], a.LevelRewardIds[i]));
        return circles;
    }

    /// <summary>
    /// The circle is wanted only while its portal's object is active in the hierarchy and not
    /// destroyed. The position is taken now, so a portal moved later leaves its circle behind.
    /// </summary>
    private static RewardedLauncher NextTo(GameObject root, PadBuilder pads, EconomyContext context, ADSShower shower, CirclePortal portal, int id)
    {
        var target = portal.GameObject;
        return Circle(root, pads, context, shower, target, portal.Transform.Position + Beside, id, () => target.ActiveInHierarchy && !target.IsDestroyed);
    }

    /// <summary>
    /// The launcher is made before the pad, then given the pad's collider and parts once they
    /// exist. The pad itself gets an empty list and a callback that does nothing, so any reward has
    /// to come through the launcher.
    /// </summary>
    private static RewardedLauncher Circle(GameObject root, PadBuilder pads, EconomyContext context, ADSShower shower, GameObject target, Vector3 at, int id, Func<bool> wanted)
    {
        // Invariant formatting keeps the name the same under every system language: id 110 gives
        // RewardCircle110. Ids must differ for the names to stay distinct.
        var name = "RewardCircle" + id.ToString(CultureInfo.InvariantCulture);
        var holder = root.CreateChild(name);
        var launcher = holder.AddComponent<RewardedLauncher>(l =>
        {
            l._adsShower = shower;
            l._id = id;
            l._upgradebleObject = target;
            l._wanted = wanted;
        });
        var portal = pads.Portal(holder, "Circle", at, id, [], holder, context, RewardTitle, _ => { });
        launcher._circleCollider = portal.GetComponent<Collider>();
        // Lists the portal's direct children but not the portal object, which carries the
        // collider. The list is taken once, so a child added to the pad later would not be on it.
        foreach (var child in portal.Transform.Children) launcher._objectForDisable.Add(child.GameObject);
        return launcher;
    }
}
