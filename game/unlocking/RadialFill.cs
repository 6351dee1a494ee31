using Talvorin.Platform;

namespace Talvorin.Unlocking;

/// <summary>Draws an image's fill amount in the world as an arc of pieces round a pad, clockwise from the top.</summary>
public sealed class RadialFill : Behaviour
{
    [Wired]
    internal Image? _image;
    [Wired]
    internal List<GameObject> _segments = new();

    private int _shown = -1;

    protected override void OnFrame()
    {
        if (_image == null) return;
        var shown = (int)MathF.Floor(Math.Clamp(_image.FillAmount, 0f, 1f) * _segments.Count + 1e-4f);
        if (shown == _shown) return;
        _shown = shown;
        for (var i = 0; i < _segments.Count; i++) _segments[i].SetActive(i < shown);
    }
}
