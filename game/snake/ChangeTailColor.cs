using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>Swaps a body segment's look among its materials.</summary>
public sealed class ChangeTailColor : Behaviour
{
    [Wired]
    internal Renderer? _tailMesh;
    [Wired]
    internal Material[] _material = [];

    public void ChangeColor(int n)
    {
        if (_tailMesh == null || n < 0 || n >= _material.Length) return;
        _tailMesh.Material = _material[n];
    }
}
