using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Draws a gate's fill in the world: a disc inside the ring that grows with the fill image's amount.</summary>
public sealed class FillDisc : Behaviour
{
    [Wired]
    internal Image? _image;
    [Wired]
    internal Transform? _disc;
    internal float _radius = 1f;

    protected override void OnFrame()
    {
        if (_image == null || _disc == null) return;
        var d = Math.Clamp(_image.FillAmount, 0f, 1f) * _radius * 2f;
        _disc.LocalScale = new Vector3(d, 1f, d);
    }
}
