using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Tapers the last four segments of the body in width and height.</summary>
public sealed class ReduceTail : Behaviour
{
    [Wired]
    internal Grow? _grow;

    private List<Tail> _tailList = new();

    /// <summary>Scale of a segment <paramref name="fromEnd"/> places from the end of the body (1 is the last), or 1 when it does not taper.</summary>
    public static float TaperFor(int fromEnd) => fromEnd is >= 1 and <= 4 ? fromEnd / 6f * 0.7f * 1.5f : 1f;

    protected override void OnFirstFrame()
    {
        if (_grow != null) _tailList = _grow.TailList;
    }

    protected override void OnFixedStep()
    {
        var count = _tailList.Count;
        foreach (var tail in _tailList)
        {
            tail.Transform.LocalScale = Vector3.One;
            var k = count - tail.Number;
            if (k > 4 || tail.Number < 1) continue;
            var s = TaperFor(k);
            tail.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
