using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// The seed bag in the farmer's hand: while it is out the hand shakes seeds out (a quick wobble down and to
/// the side), and every spot its reach touches is sown.
/// </summary>
public sealed class SeederTrigger : Behaviour
{
    public const float WobbleSeconds = 0.4f;
    public const float WobbleDown = 0.2f;
    public const float WobbleSide = 0.5f;
    public const float BackSeconds = 0.1f;

    [Wired]
    internal Transform? _handPoint;
    internal System.Numerics.Vector3 _handStartPosition;

    protected override void OnEnabled()
    {
        if (_handPoint == null) return;
        _handStartPosition = _handPoint.LocalPosition;
        _handPoint.MoveLocalYTo(_handStartPosition.Y - WobbleDown, WobbleSeconds).SetEase(Ease.InFlash).SetLoops(-1, LoopType.Yoyo);
        _handPoint.MoveLocalXTo(_handStartPosition.X + WobbleSide, WobbleSeconds).SetEase(Ease.InFlash).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisabled()
    {
        if (_handPoint == null) return;
        _handPoint.KillTweens();
        _handPoint.MoveLocalTo(_handStartPosition, BackSeconds);
    }

    protected override void OnTriggerEnter(Collider other) => other.GetComponent<GardenBedSlot>()?.TrySeedItem();
}
