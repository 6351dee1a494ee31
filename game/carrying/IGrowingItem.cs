namespace Talvorin.Carrying;

/// <summary>Produce that ripens over a grow time: garden crops and tree fruit.</summary>
public interface IGrowingItem
{
    void SetGrowTime(float seconds);
}
