/*
 * Passes the chosen colour's number to the head's colour changer on creation, so the enum values
 * must match the changer's numbering.
 */
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>The head's colour at the start.</summary>
public sealed class StartColorOfSnake : Behaviour
{
    public enum ColorType
    {
        Red = 0,
        Green = 1,
        Yellow = 2,
        Blue = 3,
        Fiolet = 4,
    }

    internal ColorType _colorType;
    internal ChangeHeadColor? _changeHeadColor;

    protected override void OnCreated() => _changeHeadColor?.ChangeColor((int)_colorType);
}
