using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Guidance;

/// <summary>
/// How every guide arrow rides: it stands where the avatar in play stands (the snake's head, or the farmer once
/// the player switches to him) and turns, flat on the ground, towards its goal. Its model, a child reaching out
/// ahead of the avatar, bobs gently so the eye catches it.
/// </summary>
public static class ArrowRide
{
    /// <summary>How high, in world units, the arrow's model rises and falls.</summary>
    public const float BobHeight = 0.25f;

    /// <summary>Bobs per second.</summary>
    public const float BobRate = 1.2f;

    /// <summary>The avatar the arrows ride with: the farmer when he is in play, else the snake's head.</summary>
    public static Transform? Avatar(SnakeHead? head, AvatarSwitch? avatars) =>
        avatars is { IsFarmer: true, Avatar: { } farmer } ? farmer : head?.Transform;

    public static void Follow(Transform arrow, SnakeHead? head, AvatarSwitch? avatars)
    {
        if (Avatar(head, avatars) is { } avatar) arrow.Position = avatar.Position;
    }

    /// <summary>Turns the arrow to <paramref name="goal"/> about the vertical only, so it lies flat however high the goal stands.</summary>
    public static void Turn(Transform arrow, Vector3 goal)
    {
        var along = goal - arrow.Position;
        along.Y = 0f;
        if (along.LengthSquared() > 1e-6f) arrow.Rotation = MathUtil.LookRotation(along);
    }

    /// <summary>Lifts <paramref name="model"/> to its height at <paramref name="seconds"/> of game time, above <paramref name="rest"/>.</summary>
    public static void Bob(Transform? model, float rest, double seconds)
    {
        if (model == null) return;
        var lift = BobHeight * 0.5f * (1f + MathF.Sin((float)(seconds * BobRate * Math.Tau)));
        model.LocalPosition = model.LocalPosition with { Y = rest + lift };
    }
}
