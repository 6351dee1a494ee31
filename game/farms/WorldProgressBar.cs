using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>Shows an image's fill amount on a bar standing in the world: the fill part grows from the bar's left end.</summary>
public sealed class WorldProgressBar : Behaviour
{
    [Wired]
    internal Image? _image;
    [Wired]
    internal Transform? _fill;
    internal float _width = 1f;

    protected override void OnFrame()
    {
        if (_image == null || _fill == null) return;
        var fill = Math.Clamp(_image.FillAmount, 0f, 1f);
        var length = _width * fill;
        _fill.LocalScale = _fill.LocalScale with { X = length };
        _fill.LocalPosition = _fill.LocalPosition with { X = (length - _width) * 0.5f };
    }
}
