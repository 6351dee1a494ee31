using System.Numerics;

namespace Talvorin.World.Autoplay;

/// <summary>What the farmer does on the homestead.</summary>
internal sealed class FarmerPlan(Autoplayer bot)
{
    /// <summary>Whether there is work for the farmer now (otherwise the snake plays).</summary>
    public bool Wanted() => false;

    public Vector2 Steer()
    {
        bot.Doing = "farming";
        return Vector2.Zero;
    }
}
