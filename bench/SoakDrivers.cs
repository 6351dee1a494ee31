using System.Numerics;
using Talvorin.Platform;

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
