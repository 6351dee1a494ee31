using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Lays out the snake's body behind the head when the snake first appears.</summary>
public sealed class Grow : Behaviour
{
    /// <summary>Distance between a new segment and the one in front of it.</summary>
    public const float Spacing = 2f;

    /// <summary>The look every segment starts with.</summary>
    public const int StartMaterial = 3;

    [Wired]
    internal GameObject? _tail;
    [Wired]
    internal GameObject? _parent;
    [Wired]
    internal SnakeHead? _snakeHead;

    private int _snakeLevel;
    private readonly List<Tail> _tailList = new();

    public List<Tail> TailList => _tailList;

    /// <summary>Segments the body starts with for a start level: three per level plus four.</summary>
    public static int SegmentsFor(int snakeLevel) => 3 * snakeLevel + 4;

    protected override void OnCreated()
    {
        _snakeLevel = Saves.Get.GetInt(LiteralKeys.SnakeLevel, LiteralKeys.SnakeLevelDefault, 0, StoredRanges.TopSnakeLevel);
    }

    protected override void OnFirstFrame()
    {
        var count = SegmentsFor(_snakeLevel);
        for (var i = 0; i < count; i++) GrowUp();
    }

    /// <summary>Adds one segment at the end of the body.</summary>
    public void GrowUp()
    {
        if (_tail == null || _snakeHead == null) return;
        var head = _snakeHead.Transform;
        var position = _tailList.Count > 0
            ? _tailList[^1].Transform.Position - Spacing * _tailList[^1].Transform.Forward
            : head.Position - Spacing * Transform.Forward;
        var segment = Instantiate(_tail, position, head.Rotation, _parent?.Transform);
        var tail = segment.GetComponent<Tail>();
        if (tail == null) return;
        tail.Number = _tailList.Count;
        segment.GetComponent<ChangeTailColor>()?.ChangeColor(StartMaterial);
        _tailList.Add(tail);
    }
}
