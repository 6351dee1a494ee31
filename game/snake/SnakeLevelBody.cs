using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Colours the body segments in the bought level's colours, cycling along the body; new segments follow too. A level without colours leaves the body as it is.</summary>
public sealed class SnakeLevelBody : Behaviour
{
    [Wired]
    internal Transform? _body;
    [Wired]
    internal Material[][] _colors = [];

    private int _level = -1;
    private int _count = -1;

    protected override void OnLateFrame()
    {
        if (_body == null || _colors.Length == 0) return;
        var level = Math.Min(StoredRanges.SnakeLevel(), _colors.Length - 1);
        if (level == _level && _body.ChildCount == _count) return;
        _level = level;
        _count = _body.ChildCount;
        var colors = _colors[level];
        if (colors.Length == 0) return;
        for (var i = 0; i < _body.ChildCount; i++)
        {
            var tail = _body.Children[i].GameObject.GetComponent<ChangeTailColor>();
            if (tail?._tailMesh != null) tail._tailMesh.Material = colors[i % colors.Length];
        }
    }
}
