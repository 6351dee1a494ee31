using System.Collections;
using System.Numerics;

namespace Talvorin.Snake;

/// <summary>
/// The head's path, newest point first, in a ring: adding a point and dropping the oldest ones cost the
/// same however long the path is, and nothing is shifted.
/// </summary>
public sealed class PathHistory : IReadOnlyList<Vector3>, ICloneable
{
    private Vector3[] _points;
    private int _newest; // where the newest point is in the ring
    private int _count;

    public PathHistory(int capacity = 64)
    {
        _points = new Vector3[Math.Max(4, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, capacity)))];
    }

    public int Count => _count;

    /// <summary>The point <paramref name="index"/> steps back along the path; 0 is the newest.</summary>
    public Vector3 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The path holds {_count} points.");
            return _points[(_newest + index) & (_points.Length - 1)];
        }
    }

    /// <summary>Puts a point in front of the others: it becomes point 0.</summary>
    public void AddNewest(Vector3 point)
    {
        if (_count == _points.Length) Grow();
        _newest = (_newest - 1) & (_points.Length - 1);
        _points[_newest] = point;
        _count++;
    }

    /// <summary>Forgets every point but the <paramref name="count"/> newest.</summary>
    public void KeepNewest(int count)
    {
        if (count < _count) _count = Math.Max(0, count);
    }

    private void Grow()
    {
        var bigger = new Vector3[_points.Length * 2];
        for (var i = 0; i < _count; i++) bigger[i] = this[i];
        _points = bigger;
        _newest = 0;
    }

    public object Clone()
    {
        var copy = new PathHistory(_points.Length);
        Array.Copy(_points, copy._points, _points.Length);
        copy._newest = _newest;
        copy._count = _count;
        return copy;
    }

    public IEnumerator<Vector3> GetEnumerator()
    {
        for (var i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
