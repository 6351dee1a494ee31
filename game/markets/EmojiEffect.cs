using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>A face that pops up over a customer's head (happy or angry), rises a little and shrinks away.</summary>
public sealed class EmojiEffect : Behaviour
{
    public const float PopSeconds = 0.15f;
    public const float RiseSeconds = 0.9f;
    public const float Rise = 1.2f;

    private Vector3? _rest;

    /// <summary>Shows the face once; a face still showing starts again.</summary>
    public void Play()
    {
        var t = Transform;
        _rest ??= t.LocalPosition;
        var rest = _rest.Value;
        t.KillTweens();
        GameObject.SetActive(true);
        t.LocalPosition = rest;
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack);
        t.MoveLocalYTo(rest.Y + Rise, RiseSeconds);
        t.ScaleTo(0f, 0.2f).SetDelay(RiseSeconds).OnComplete(() => GameObject.SetActive(false));
    }
}
