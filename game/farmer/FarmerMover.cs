using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>Walks the farmer avatar with the stick; frozen while the camera shows something.</summary>
public sealed class FarmerMover : Behaviour
{
    private bool _canMove = true;

    public bool CanMove => _canMove;

    public void SetCanMove(bool canMove) => _canMove = canMove;
}
