using System.Numerics;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Autoplay;

namespace Talvorin.Bench;

/// <summary>
/// A player who knows nothing of the game: a seeded stick that wanders in runs of a second or two, switches to
/// the farmer and back now and then and presses Retry every few minutes (a full reload of the scene).
/// </summary>
internal sealed class WanderingStick(int seed) : IInputSource
{
    private const int StepsPerSecond = 50;
    private const long SwitchEvery = 45 * StepsPerSecond;
    private const long SwitchBackAfter = 20 * StepsPerSecond;
    private const long RetryEvery = 190 * StepsPerSecond;

    private readonly Random _random = new(seed);
    private Vector2 _stick;
    private long _runEnds;

    public InputSample Next(long fixedStep)
    {
        if (fixedStep >= _runEnds)
        {
            // Now and then the stick is let go, so the snake coasts to a stop.
            var angle = _random.NextSingle() * MathF.Tau;
            _stick = _random.Next(8) == 0 ? Vector2.Zero : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _runEnds = fixedStep + 25 + _random.Next(100);
        }
        var keys = GameKeySet.None;
        string? click = null;
        if (fixedStep > 0 && (fixedStep % SwitchEvery == 0 || fixedStep % SwitchEvery == SwitchBackAfter)) keys = keys.With(GameKey.Tab);
        if (fixedStep > 0 && fixedStep % RetryEvery == 0) click = "SettingsMenu/SettingsButton";
        if (fixedStep > 5 && fixedStep % RetryEvery == 5) click = "SettingsMenu/RetryButton";
        // The welcome-back window after a reload holds play until it is closed.
        if (fixedStep % (7 * StepsPerSecond) == 3) keys = keys.With(GameKey.Enter);
        return new InputSample(_stick, keys, click);
    }
}

/// <summary>
/// The autoplay bot, a new one at every scene load: what one bot learns of a scene dies with the scene, so the
/// soak measures what the game keeps, whatever a long-lived bot may hold on to. What the bots did is added up.
/// </summary>
internal sealed class BotPerLoad : IInputSource
{
    private readonly GameSession _session;
    private Autoplayer _bot;
    private int _crushesBefore;
    private readonly HashSet<int> _visited = [];

    public BotPerLoad(GameSession session)
    {
        _session = session;
        _bot = Autoplayer.Create(session);
        session.Engine.SceneLoaded += _ =>
        {
            if (_session.Engine.LoadCount <= 1) return;
            _crushesBefore += _bot.Crushes;
            _visited.UnionWith(_bot.Visited);
            _bot = Autoplayer.Create(_session);
        };
    }

    public int Crushes => _crushesBefore + _bot.Crushes;

    public IEnumerable<int> Visited => _visited.Union(_bot.Visited);

    public string Doing => _bot.Doing;

    public InputSample Next(long fixedStep) => _bot.Next(fixedStep);
}
