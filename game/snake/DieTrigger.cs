using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>The marker two touching snakes leave: it is gone on its second fixed step.</summary>
public sealed class DieTrigger : Behaviour
{
    private int _time;

    protected override void OnFixedStep()
    {
        if (_time++ == 1) Destroy(GameObject);
    }
}
