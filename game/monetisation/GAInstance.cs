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
}

/// <summary>One event sent to the analytics service.</summary>
public readonly record struct AnalyticsEvent(AnalyticsEventKind Kind, string Id, ProgressionStatus Status = ProgressionStatus.Undefined)
{
    public override string ToString() =>
        Kind == AnalyticsEventKind.Progression ? $"progression {Status} {Id}" : $"design {Id}";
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

    private void Send(AnalyticsEvent e)
    {
        if (_recent.Count == RecentCapacity) _recent.Dequeue();
        _recent.Enqueue(e);
        Sink?.Invoke(e.ToString());
    }
}
