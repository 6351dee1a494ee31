using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// Keys the game itself reacts to (the host keeps its own: pause, fullscreen, screenshot). Escape reaches the
/// game only while a menu or a window of the game has the focus, to go back or close it; otherwise it opens
/// the host's pause menu. Up, Down, Left and Right move the focus of a menu (the host sends them instead of
/// the stick while one has it); Settings opens and closes the settings menu; Developer, pressed five times quickly,
/// the developer menu.
/// </summary>
public enum GameKey
{
    Tab,
    Q,
    Space,
    Enter,
    Escape,
    Digit1,
    Digit2,
    Digit3,
    Up,
    Down,
    Left,
    Right,
    Settings,
    Developer,
}

/// <summary>
/// What the player does during one fixed step: the stick held, the keys pressed and the on-screen
/// button tapped (by its object's path in the scene, see <see cref="Scene.FindByPath"/>), if any.
/// </summary>
public readonly record struct InputSample(Vector2 Stick, GameKeySet Pressed, string? Click = null);

/// <summary>A small set of <see cref="GameKey"/> values.</summary>
public readonly record struct GameKeySet(uint Bits)
{
    public static readonly GameKeySet None = default;

    public bool Contains(GameKey key) => (Bits & (1u << (int)key)) != 0;

    public GameKeySet With(GameKey key) => new(Bits | (1u << (int)key));

    public bool IsEmpty => Bits == 0;
}

/// <summary>Where input comes from: the window, a recording or a test.</summary>
public interface IInputSource
{
    /// <summary>The input for the fixed step about to run.</summary>
    InputSample Next(long fixedStep);
}

/// <summary>
/// The input the game sees. It changes only at the start of a fixed step, so a run is fully
/// described by one sample per fixed step: that is what makes recordings replay exactly.
/// </summary>
public sealed class InputState
{
    private GameKeySet _stepPressed;
    private GameKeySet _framePressed;
    private bool _inStep;

    public IInputSource? Source { get; set; }

    /// <summary>Stick values, each in [−1, 1]: x to the right (east), y up the screen (north).</summary>
    public Vector2 Stick { get; private set; }

    public float Horizontal => Stick.X;

    public float Vertical => Stick.Y;

    /// <summary>True during the fixed step the key was pressed for, and the frame that follows it.</summary>
    public bool WasPressed(GameKey key) => (_inStep ? _stepPressed : _framePressed).Contains(key);

    /// <summary>The keys pressed for the fixed step running now.</summary>
    internal GameKeySet StepPressed => _inStep ? _stepPressed : GameKeySet.None;

    /// <summary>The path of the button tapped for this fixed step, or null.</summary>
    public string? Click { get; private set; }

    /// <summary>Called by the engine before each fixed step.</summary>
    internal void Commit(long fixedStep)
    {
        var sample = Source?.Next(fixedStep) ?? default;
        Click = sample.Click;
        var stick = sample.Stick;
        Stick = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));
        _stepPressed = sample.Pressed;
        _framePressed = new GameKeySet(_framePressed.Bits | sample.Pressed.Bits);
        _inStep = true;
    }

    internal void EndFixedStep() => _inStep = false;

    /// <summary>Called by the engine at the end of every frame.</summary>
    internal void EndFrame() => _framePressed = GameKeySet.None;
}

/// <summary>Input set directly by the caller (the window host samples into it each frame; tests set it).</summary>
public sealed class LiveInput : IInputSource
{
    private readonly Queue<string> _clicks = new();
    private GameKeySet _pending;

    public Vector2 Stick { get; set; }

    public void Press(GameKey key) => _pending = _pending.With(key);

    /// <summary>A tap on an on-screen button; taps reach the game one per fixed step, in order.</summary>
    public void Tap(Button button) => _clicks.Enqueue(Scene.PathOf(button.GameObject));

    public InputSample Next(long fixedStep)
    {
        var sample = new InputSample(Stick, _pending, _clicks.Count > 0 ? _clicks.Dequeue() : null);
        _pending = GameKeySet.None;
        return sample;
    }
}
