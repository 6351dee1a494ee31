using System.Globalization;
using System.Numerics;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Guidance;

/// <summary>
/// The treasure chest: it opens on a wall-clock timer that depends on its level, or at once after a watched
/// rewarded video. Closed, a label counts down "m:ss"; open, the lid stands up, an effect plays and the pad in
/// front of it is shown. The start time, the level and whether it stands open are stored, so the countdown runs
/// on while the game is closed.
/// </summary>
public sealed class Chest : Behaviour, IRewardedUpgradable
{
    /// <summary>How far the lid swings up when the chest opens, about its hinge (x).</summary>
    public static readonly Vector3 OpenLid = new(-50f, 0f, 0f);

    /// <summary>How long the lid takes to swing.</summary>
    public const float LidSeconds = 0.4f;

    [Wired]
    internal MinuteForChestData[] _minuteForChestData = [];
    [Wired]
    internal GameObject? _chestCap;
    [Wired]
    internal WorldText? _text;
    [Wired(Optional = true, Why = "the welcome-back window shows no chest line")]
    internal Label? _textInOfflineReward;
    [Wired]
    internal GameObject? _vfx;
    [Wired]
    internal GameObject? _chestButton;
    [Wired]
    internal GameObject? _timer;
    internal TimeSpan _timeSpane;
    internal float _secondsAfterChestDate;
    internal float _deltaTime;

    /// <summary>Raised by <see cref="CloseChest"/>.</summary>
    public event Action? OpenedByUpgradable;

    /// <summary>Seconds still to wait, as last computed (0 before the first step and while open).</summary>
    public float SecondsLeft => _deltaTime;

    /// <summary>The countdown as the label shows it.</summary>
    public string LabelText => _text?.Text ?? "";

    /// <summary>The chest's level as stored, brought into the levels there are.</summary>
    public int Level => Math.Max(0, Saves.Get.GetInt(Keys.ChestLevel, 0, 0, Math.Max(0, _minuteForChestData.Length - 1)));

    protected override void OnFirstFrame()
    {
        if (Saves.Get.GetBool(Keys.ChestOpened))
        {
            OpenChest();
            return;
        }
        // A closed chest always looks closed, whatever the scene gave it and however far the tutorial is, and
        // shows its countdown from the first frame drawn.
        ShowClosed();
        Count();
    }

    protected override void OnFixedStep() => Count();

    private void Count()
    {
        var saves = Saves.Get;
        if (saves.GetBool(Keys.ChestOpened)) return;
        _timeSpane = Engine.Clock.Now - StartTime();
        var seconds = _timeSpane.Seconds + 60L * _timeSpane.Minutes + 3600L * _timeSpane.Hours + 86400L * _timeSpane.Days;
        if (seconds < 0)
        {
            // The clock was set back past the start: the countdown starts again from now rather than running long or opening early.
            Log.Info($"the chest's start time lies {-seconds} s ahead of the clock; its countdown starts again");
            RestartCountdown();
            seconds = 0;
        }
        _secondsAfterChestDate = seconds;
        var wait = (_minuteForChestData.Length == 0 ? 0L : _minuteForChestData[Level].MinuteForChest) * 60L;
        _deltaTime = Math.Max(0f, wait - seconds);
        if (_text != null) _text.Text = CountdownText(_deltaTime);
        if (_deltaTime < 1f)
        {
            saves.AddBool(Keys.ChestOpened, true);
            OpenChest();
        }
    }

    /// <summary>The countdown's text: whole minutes, a colon and two-digit seconds ("4:05", "12:30").</summary>
    public static string CountdownText(float secondsLeft)
    {
        var left = Math.Max(0, (int)secondsLeft);
        var m = left / 60;
        var s = left - m * 60;
        return m.ToString(CultureInfo.InvariantCulture) + (s < 10 ? ":0" : ":") + s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The stored start of the countdown; a text that does not read restarts the countdown from now.</summary>
    private DateTime StartTime()
    {
        var text = Saves.Get.GetString(Keys.ChestDate);
        if (SessionTimes.TryParse(text, out var start)) return start;
        Log.Info($"the chest's start time \"{text}\" does not read as a time; its countdown starts again");
        return RestartCountdown();
    }

    private DateTime RestartCountdown()
    {
        var now = Engine.Clock.Now;
        Saves.Get.AddString(Keys.ChestDate, SessionTimes.Format(now));
        return now;
    }

    public void OpenChest()
    {
        _deltaTime = 0f;
        if (_text != null) _text.Text = "0:00";
        _chestButton?.SetActive(true);
        _timer?.SetActive(false);
        _chestCap?.Transform.RotateLocalTo(OpenLid, LidSeconds).SetEase(Ease.OutBack);
        _vfx?.SetActive(true);
        GAInstance.Get.CirclePortalEvent(TutorialEventType.Chest, Level);
    }

    public void CloseChest()
    {
        ShowClosed();
        OpenedByUpgradable?.Invoke();
    }

    private void ShowClosed()
    {
        _chestButton?.SetActive(false);
        _timer?.SetActive(true);
        if (_chestCap != null) _chestCap.Transform.LocalRotation = Quaternion.Identity;
        _vfx?.SetActive(false);
    }

    /// <summary>A watched rewarded video: the chest opens at once, whatever its countdown shows.</summary>
    public void UpgradeByReward(int rewardID)
    {
        Log.Info("open chest by reward {0}", rewardID);
        Saves.Get.AddBool(Keys.ChestOpened, true);
        OpenChest();
    }
}
