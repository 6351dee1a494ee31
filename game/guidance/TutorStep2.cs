using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>Hides its own object once the second wallet's tutorial phase is 1.</summary>
public sealed class TutorStep2 : Behaviour
{
    public const int HiddenAt = 1;

    protected override void OnEnabled()
    {
        if (Saves.Get.GetInt(LiteralKeys.TutorStep, 0) == HiddenAt) GameObject.SetActive(false);
    }
}
