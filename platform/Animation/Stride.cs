namespace Talvorin.Platform;

/// <summary>The walk of a four-legged model: its legs swing in diagonal pairs and its body bobs with each step.</summary>
public static class Stride
{
    /// <summary>
    /// Poses <paramref name="legs"/> (front left, front right, back left, back right) at <paramref name="swing"/>
    /// (-1 to 1 of a full swing of <paramref name="swingDegrees"/>): legs 0 and 3 move against 1 and 2, and the
    /// body rises by up to <paramref name="bobHeight"/> above <paramref name="restHeight"/> as a leg reaches out.
    /// </summary>
    public static void Pose(List<Transform> legs, Transform? body, float restHeight, float swing, float swingDegrees, float bobHeight)
    {
        for (var i = 0; i < legs.Count; i++)
        {
            var side = i is 0 or 3 ? 1f : -1f;
            legs[i].LocalRotation = MathUtil.Euler(side * swing * swingDegrees, 0f, 0f);
        }
        if (body != null) body.LocalPosition = body.LocalPosition with { Y = restHeight + MathF.Abs(swing) * bobHeight };
    }
}
