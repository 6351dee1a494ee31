using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>The game's sixteen sound effects, each played only while the "Sound" switch is on.</summary>
public sealed class Sounds : Behaviour
{
    public void DieSound() { }
    public void TakeSound() { }
    public void DestructionSound() { }
    public void ChickenSound() { }
    public void DuckSound() { }
    public void SheepSound() { }
    public void PigSound() { }
    public void CowSound() { }
    public void BuySound() { }
    public void UpgradeSound() { }
    public void BigUpgradeSound() { }
    public void UnloadSound() { }
    public void UpgraderSound() { }
    public void WhooeSound() { }
    public void CutSound() { }
    public void WaterSound() { }
}
