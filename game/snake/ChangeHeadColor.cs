using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>The head's colour picker: puts one of its materials on the head.</summary>
public sealed class ChangeHeadColor : Behaviour
{
    internal Renderer? _headMesh;
    [Wired]
    internal Material[] _material = [];
    internal int _colorNumber;

    public int ColorNumber => _colorNumber;

    public void ChangeColor(int n)
    {
        if (n < 0 || n >= _material.Length) return;
        if (_headMesh != null) _headMesh.Material = _material[n];
        _colorNumber = n;
    }
}
