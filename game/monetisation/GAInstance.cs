using System.Globalization;

namespace Talvorin.Monetisation;

/// <summary>Progression statuses of the analytics service, with its numeric values.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
    Tutor = 4,
    Target = 5,
}

public enum AnalyticsEventKind
{
    Progression,
    Design,
    Ad,
    Resource,
}

/// <summary>What an advertisement event says happened to it.</summary>
public enum AdAction
{
    Show = 2,
}

/// <summary>The kinds of advertisement the analytics service tells apart.</summary>
public enum AdKind
{
    RewardedVideo = 2,
    Interstitial = 4,
}

/// <summary>Which way a resource event moves the resource.</summary>
public enum ResourceFlow
{
    Source = 1,
}

/// <summary>
/// One event sent to the analytics service. <see cref="Values"/> carries what the kind adds to the id: a
/// progression's further ids, an advertisement's action, kind, network and placement, a resource's flow,
/// currency, amount, item type and item id.
/// </summary>
public readonly record struct AnalyticsEvent(AnalyticsEventKind Kind, string Id, ProgressionStatus Status = ProgressionStatus.Undefined,
    IReadOnlyList<string>? Values = null)
{
    public bool Equals(AnalyticsEvent other) =>
        Kind == other.Kind && Id == other.Id && Status == other.Status && (Values ?? []).SequenceEqual(other.Values ?? []);

    public override int GetHashCode() => HashCode.Combine(Kind, Id, Status);

    public override string ToString() => Kind switch
    {
        AnalyticsEventKind.Progression => $"progression {Status} {Id}",
        AnalyticsEventKind.Design => $"design {Id}",
        _ => $"{Kind.ToString().ToLowerInvariant()} {Id}",
    };
}

/// <summary>
/// The analytics front end: turns game moments into events with fixed ids. There is one for each game session,
/// living across its scene loads; another session in the process has its own. The latest events are kept for
/// diagnostics and tests; each also goes to <see cref="Sink"/>.
/// </summary>
public sealed class GAInstance
{
    /// <summary>How many of the latest events are kept.</summary>
    public const int RecentCapacity = 256;

    private readonly Queue<AnalyticsEvent> _recent = new();

    /// <summary>The current session's analytics (see <see cref="Talvorin.Platform.SessionServices.Current"/>); outside every session this throws.</summary>
    public static GAInstance Get => Talvorin.Platform.SessionServices.Current.Get(static () => new GAInstance());

    /// <summary>Where events go as text lines; the host may point it at a log.</summary>
    public Action<string>? Sink { get; set; }

    /// <summary>Where every event is also written, off the step (the host gives one with the data folder; none in headless runs).</summary>
    public AnalyticsFile? File { get; set; }

    /// <summary>The folder the record is kept in, given by the host; headless runs have none and write no record.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The ad-mediation provider's short name, sent as the placement of every advertisement event.</summary>
    public string AdProvider { get; set; } = "";

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyCollection<AnalyticsEvent> Recent => _recent;

    public void ClearRecent() => _recent.Clear();

    /// <summary>The coin total in coarse steps: a tutor progression event and a design event, both "Total_money_{step}".</summary>
    public void MoneyEvent(int value)
    {
        var id = "Total_money_" + value.ToString(CultureInfo.InvariantCulture);
        Send(new AnalyticsEvent(AnalyticsEventKind.Progression, id, ProgressionStatus.Tutor));
        Send(new AnalyticsEvent(AnalyticsEventKind.Design, id));
    }

    /// <summary>A purchase target reached: "Target_{n}".</summary>
    public void ProgressEvent(int targetNumber)
    {
        var id = "Target_" + targetNumber.ToString(CultureInfo.InvariantCulture);
        Send(new AnalyticsEvent(AnalyticsEventKind.Progression, id, ProgressionStatus.Target));
        Send(new AnalyticsEvent(AnalyticsEventKind.Design, id));
    }

    /// <summary>A tutorial milestone: "Tutor_Step_{n}".</summary>
    public void TutorEvent(int value)
    {
        var id = "Tutor_Step_" + value.ToString(CultureInfo.InvariantCulture);
        Send(new AnalyticsEvent(AnalyticsEventKind.Progression, id, ProgressionStatus.Tutor));
        Send(new AnalyticsEvent(AnalyticsEventKind.Design, id));
    }

    /// <summary>A portal, chest or gate completed: the kind's prefix followed by <paramref name="value"/>.</summary>
    public void CirclePortalEvent(Talvorin.Unlocking.TutorialEventType type, int value)
    {
        var id = PortalPrefix(type) + value.ToString(CultureInfo.InvariantCulture);
        Send(new AnalyticsEvent(AnalyticsEventKind.Progression, id, ProgressionStatus.Target));
        Send(new AnalyticsEvent(AnalyticsEventKind.Design, id));
    }

    private static string PortalPrefix(Talvorin.Unlocking.TutorialEventType type) => type switch
    {
        Talvorin.Unlocking.TutorialEventType.LevelUP => "Levelup_",
        Talvorin.Unlocking.TutorialEventType.Animal => "Animals_open_",
        Talvorin.Unlocking.TutorialEventType.GardenBed => "Gardenbed_open_",
        Talvorin.Unlocking.TutorialEventType.Tree => "Tree_open_",
        Talvorin.Unlocking.TutorialEventType.Helper => "Helper_",
        Talvorin.Unlocking.TutorialEventType.Arena => "Open_arena_",
        Talvorin.Unlocking.TutorialEventType.Chest => "Open_chest_",
        Talvorin.Unlocking.TutorialEventType.WeaponMarket => "Weapon_sell_",
        Talvorin.Unlocking.TutorialEventType.AnimalsMarket => "Animals_sell_",
        Talvorin.Unlocking.TutorialEventType.FruitsMarket => "Fruits_sell_",
        _ => "",
    };

    /// <summary>A level started: progression Start "level_00n" and the design event "LevelStart_00n".</summary>
    public void LevelStartedEvent(int level)
    {
        Send(new AnalyticsEvent(AnalyticsEventKind.Progression, LevelId("level_", level), ProgressionStatus.Start));
        Send(new AnalyticsEvent(AnalyticsEventKind.Design, LevelId("LevelStart_", level)));
    }

    /// <summary>A level completed after <paramref name="sessionCountSec"/>: progression Complete, then the design events and the scores.</summary>
    public void LevelCompleteEvent(int level, float sessionCountSec)
    {
        Send(new AnalyticsEvent(AnalyticsEventKind.Progression, LevelId("level_", level), ProgressionStatus.Complete, [Seconds(sessionCountSec)]));
        if (level <= 99) Send(new AnalyticsEvent(AnalyticsEventKind.Design, LevelId("LevelComplete_", level)));
        Send(new AnalyticsEvent(AnalyticsEventKind.Design, "LevelComplete_" + Number(level)));
        ScoresCountEvent();
    }

    /// <summary>A level failed after <paramref name="sessionCountSec"/>; the reason is not sent.</summary>
    public void LevelFailEvent(int level, float sessionCountSec, string reason)
    {
        Send(new AnalyticsEvent(AnalyticsEventKind.Progression, LevelId("level_", level), ProgressionStatus.Fail, [Seconds(sessionCountSec)]));
        Send(new AnalyticsEvent(AnalyticsEventKind.Design, LevelId("LevelFail_", level)));
    }

    /// <summary>The stored scores, where there are any, as resource events.</summary>
    public void ScoresCountEvent()
    {
        var saves = Talvorin.Persistence.Saves.Get;
        if (saves.HasKey("Scores")) Send(Resource(saves.GetInt("Scores"), "CurrentScores"));
        if (saves.HasKey("TotalScores")) Send(Resource(saves.GetInt("TotalScores"), "TotalScores"));
    }

    /// <summary>An interstitial was asked for (loaded or not).</summary>
    public void InterstitialShowed()
    {
        Send(new AnalyticsEvent(AnalyticsEventKind.Ad, "Interstital", Values: [nameof(AdAction.Show), nameof(AdKind.Interstitial), "Interstital", AdProvider]));
        Send(new AnalyticsEvent(AnalyticsEventKind.Design, "InterstitialShowed"));
    }

    /// <summary>A rewarded video was watched to the end; its design event has the interstitial's id.</summary>
    public void RewardShowed()
    {
        Send(new AnalyticsEvent(AnalyticsEventKind.Ad, "Rewarded", Values: [nameof(AdAction.Show), nameof(AdKind.RewardedVideo), "Rewarded", AdProvider]));
        Send(new AnalyticsEvent(AnalyticsEventKind.Design, "InterstitialShowed"));
    }

    /// <summary><paramref name="prefix"/> and the level padded to three digits below 100 ("level_007", "level_042", "level_123").</summary>
    public static string LevelId(string prefix, int level) =>
        prefix + (level <= 9 ? "00" : level <= 99 ? "0" : "") + Number(level);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Seconds(float seconds) => string.Format(CultureInfo.InvariantCulture, "{0} sec", seconds);

    private static AnalyticsEvent Resource(int amount, string itemId) =>
        new(AnalyticsEventKind.Resource, itemId, Values: [nameof(ResourceFlow.Source), "Scores", Number(amount), "Count", itemId]);

    private void Send(AnalyticsEvent e)
    {
        if (_recent.Count == RecentCapacity) _recent.Dequeue();
        _recent.Enqueue(e);
        Sink?.Invoke(e.ToString());
        File?.Add(e);
    }
}
