using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>
/// Records the head's path, one point per moving fixed step, and pulls segment c toward the point
/// c × <see cref="Gap"/> steps back, so the body follows the head's exact route.
/// </summary>
public sealed class TailPosition : Behaviour
{
    /// <summary>The snake's body neither records nor moves at this speed or below.</summary>
    public const float MinimumSpeed = 2f;

    [Wired]
    internal SnakeHead? _snakeHead;
    [Wired]
    internal SnakeMover? _snakeMover;
    [Wired]
    internal Grow? _grow;

    public int Gap = 4;
    internal float _tailSpeed = 25f;

    private int _snakeLevel;
    private readonly PathHistory _positionHistory = new();
    private List<Tail> _tailList = new();

    /// <summary>The head's path, newest point first.</summary>
    public IReadOnlyList<Vector3> PositionHistory => _positionHistory;

    protected override void OnFirstFrame()
    {
        if (_grow != null) _tailList = _grow.TailList;
        _snakeLevel = Saves.Get.GetInt(LiteralKeys.SnakeLevel, LiteralKeys.SnakeLevelDefault, 0, StoredRanges.TopSnakeLevel);
        StartPosition();
    }

    /// <summary>Fills the path with points straight behind the head, half a unit apart.</summary>
    public void StartPosition()
    {
        if (_snakeHead == null) return;
        var head = _snakeHead.Transform;
        for (var n = 4 * _snakeLevel + 24; n >= 1; n--)
        {
            _positionHistory.AddNewest(head.Position - head.Forward * n * 0.5f);
        }
    }

    protected override void OnFixedStep()
    {
        if (_snakeMover == null || _snakeHead == null || _snakeMover.Speed <= MinimumSpeed) return;

        _positionHistory.AddNewest(_snakeHead.Transform.Position);
        var pull = _tailSpeed * Time.FixedDeltaTime;
        for (var c = 0; c < _tailList.Count; c++)
        {
            var segment = _tailList[c].Transform;
            var target = _positionHistory[Math.Min(c * Gap, _positionHistory.Count - 1)];
            segment.Position += (target - segment.Position) * pull;
            segment.LookAt(target);
        }
        TrimHistory();
    }

    /// <summary>Drops the points no segment can reach any more, keeping the path's memory bounded.</summary>
    private void TrimHistory()
    {
        var readable = Math.Max(1, (_tailList.Count - 1) * Gap + 1);
        if (_positionHistory.Count > readable * 2) _positionHistory.KeepNewest(readable);
    }
}
