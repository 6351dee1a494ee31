namespace Talvorin.Monetisation;

/// <summary>The analytics front end: the events the game reports, with their fixed ids.</summary>
public sealed class GAInstance
{
    private static GAInstance? _instance;

    public static GAInstance Get => _instance ??= new GAInstance();

    /// <summary>Where events go; the host may point it at a log. Tests read it.</summary>
    public Action<string>? Sink { get; set; }

    /// <summary>The coin total, reported in coarse steps.</summary>
    public void MoneyEvent(int step) => Sink?.Invoke($"money:{step}");
}
