using System.Numerics;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.World.Settings;

/// <summary>
/// The settings menu in the top-right corner: the gear button and, stacked behind it until it is tapped,
/// the vibration ("Screen shake"), sound and music switches (each "off" button over its "on" button, and each
/// saying ON or OFF as well as showing it by colour) and the retry button, with a small privacy-policy link under
/// it and the "Options" button beside the sound switch while the menu is open; the options panel that button
/// opens; and the loading screen the retry button raises. The menu is a focus panel: while it is open the
/// keyboard and pad focus keeps to it and Escape closes it.
/// </summary>
internal static class SettingsMenuBuilder
{
    private static readonly Vector2 ButtonSize = new(120f, 110f);
    private static readonly Rgba OnColor = new(76, 175, 80);
    private static readonly Rgba OffColor = new(176, 72, 72);
    private static readonly Rgba RetryColor = new(255, 152, 0);
    private static readonly Rgba GearButtonColor = new(84, 110, 122);
    private static readonly Rgba OptionsColor = new(63, 81, 181);

    /// <summary>What the vibration switch is called on a desktop, where it shakes the view.</summary>
    public const string ScreenShakeCaption = "Screen\nshake";

    public static SettingsButton Build(Scene scene, Music music, GameObject? debugPanel, string privacyPolicyAddress)
    {
        var loadingScreen = LoadingScreen(scene);
        var menu = scene.CreateObject("SettingsMenu");
        menu.AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(1f, 0f);
            i.Pivot = new Vector2(1f, 0f);
            i.Offset = new Vector2(-16f, 14f);
            i.Size = ButtonSize;
            i.Visible = false;
        });
        var focusPanel = menu.AddComponent<FocusPanel>(p => p.IsOpen = false);

        // Created in drawing order: each "off" button over its "on" button, and all of them behind the gear
        // button, which is drawn last; they slide out from behind it.
        var (vibroOn, vibroOff) = SwitchPair<VibroOnButton, VibroOffButton>(menu, "Vibro", b => b.VibroOff, b => b.VibroOn,
            (b, off) => b._vibroOffButton = off, caption: ScreenShakeCaption);
        var (soundOn, soundOff) = SwitchPair<SoundOnButton, SoundOffButton>(menu, "Sound", b => b.SoundOff, b => b.SoundOn,
            (b, off) => b._soundOffButton = off);
        var (musicOn, musicOff) = SwitchPair<MusicOnButton, MusicOffButton>(menu, "Music", b => b.MusicOff, b => b.MusicOn,
            (b, off) =>
            {
                b._musicOffButton = off;
                b._music = music;
            },
            b => b._music = music);
        var retryObject = MenuButton(menu, "RetryButton", "Retry", RetryColor);
        var retry = Bind<RetryButton>(retryObject, b => b.ReloadLevel, b => b._loadingScreen = loadingScreen);
        var privacy = PrivacyLink(retryObject, privacyPolicyAddress);
        var optionsObject = MenuButton(menu, "OptionsButton", "Options", OptionsColor);
        var optionsButton = optionsObject.GetComponent<Button>()!;
        // Beside the sound switch: clear of the top row (in a portrait window too) and of the messages below.
        optionsButton.Offset = new Vector2(-SettingsButton.RowSpacing, 2 * SettingsButton.RowSpacing);
        optionsButton.FontSize = 24f;
        optionsObject.SetActive(false);

        var settings = GearButton(menu);
        var settingsButton = settings.AddComponent<SettingsButton>(s =>
        {
            s._vibroOnButton = vibroOn;
            s._vibroOffButton = vibroOff;
            s._soundOnButton = soundOn;
            s._soundOffButton = soundOff;
            s._musicOnButton = musicOn;
            s._musicOffButton = musicOff;
            s._retryButton = retry;
            s._debugPanel = debugPanel;
            s._focusPanel = focusPanel;
        });
        var gear = settings.GetComponent<Button>()!;
        gear.Clicked += settingsButton.MoveButtons;
        gear.Clicked += () => privacy.SetActive(settingsButton.IsOpen); // after the menu has turned
        gear.Clicked += () => optionsObject.SetActive(settingsButton.IsOpen);
        focusPanel.Back += gear.Click;

        var optionsPanel = OptionsPanelBuilder.Build(scene, loadingScreen);
        var opener = optionsObject.AddComponent<OptionsPanel>(o =>
        {
            o._panel = optionsPanel;
            o._settingsButton = settingsButton;
        });
        optionsButton.Clicked += opener.Open;
        return settingsButton;
    }

    /// <summary>
    /// A switch's two buttons: the "on" button and, over it, the "off" button, hidden until the switch is off.
    /// <paramref name="link"/> hands the "on" behaviour the "off" button's object.
    /// </summary>
    private static (TOn On, TOff Off) SwitchPair<TOn, TOff>(GameObject menu, string text, Func<TOn, Action> onTap, Func<TOff, Action> offTap,
        Action<TOn, GameObject> link, Action<TOff>? configureOff = null, string? caption = null)
        where TOn : Behaviour, new()
        where TOff : Behaviour, new()
    {
        caption ??= text;
        var onObject = MenuButton(menu, text + "OnButton", caption + "\nON", OnColor);
        var offObject = MenuButton(menu, text + "OffButton", caption + "\nOFF", OffColor);
        offObject.SetActive(false);
        var off = Bind(offObject, offTap, configureOff);
        var on = Bind<TOn>(onObject, onTap, b => link(b, offObject));
        return (on, off);
    }

    private static GameObject MenuButton(GameObject menu, string name, string text, Rgba color)
    {
        var obj = menu.CreateChild(name);
        obj.AddComponent<Button>(b => Style(b, text, color));
        return obj;
    }

    /// <summary>Adds the button's behaviour and binds the tap to <paramref name="onTap"/>.</summary>
    private static T Bind<T>(GameObject buttonObject, Func<T, Action> onTap, Action<T>? configure = null)
        where T : Behaviour, new()
    {
        var behaviour = buttonObject.AddComponent(configure);
        buttonObject.GetComponent<Button>()!.Clicked += onTap(behaviour);
        return behaviour;
    }

    private static void Style(Button button, string text, Rgba color)
    {
        button.Size = ButtonSize;
        button.Text = text;
        button.FontSize = 26f;
        button.Color = color;
    }

    // Icons are drawn once per sprite by the host, so every scene load shares the same one.
    private static readonly Lazy<Sprite> GearSprite = new(() => new Sprite("Gear", GearModel()) { Yaw = 0f });

    /// <summary>The gear-like settings button: a gear icon with the caption "Settings" under it.</summary>
    private static GameObject GearButton(GameObject menu)
    {
        var obj = menu.CreateChild("SettingsButton");
        obj.AddComponent<Button>(b => Style(b, "", GearButtonColor));
        obj.CreateChild("Gear").AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0.5f, 0.4f);
            i.Size = new Vector2(64f);
            i.Sprite = GearSprite.Value;
        });
        obj.CreateChild("Caption").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0.5f, 1f);
            l.Pivot = new Vector2(0.5f, 1f);
            l.Offset = new Vector2(0f, -6f);
            l.Size = new Vector2(ButtonSize.X, 28f);
            l.FontSize = 22f;
            l.Text = "Settings";
        });
        return obj;
    }

    /// <summary>A gear facing the icon camera: a disc with eight teeth round a dark hub.</summary>
    private static GameObject GearModel()
    {
        var models = new Models(new Palette());
        var gear = GameObject.CreateTemplate("GearIcon");
        var steel = new Rgba(236, 239, 241);
        var faceOn = new Vector3(90f, 0f, 0f);
        models.Part(gear, "Disc", Shape.Cylinder, steel, Vector3.Zero, new Vector3(1f, 0.3f, 1f), faceOn);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * 45f;
            var radians = angle * MathF.PI / 180f;
            var at = new Vector3(MathF.Sin(radians), MathF.Cos(radians), 0f) * 0.55f;
            models.Part(gear, "Tooth", Shape.Box, steel, at, new Vector3(0.26f, 0.26f, 0.3f), new Vector3(0f, 0f, -angle));
        }
        models.Part(gear, "Hub", Shape.Cylinder, new Rgba(96, 125, 139), new Vector3(0f, 0f, 0.02f), new Vector3(0.38f, 0.32f, 0.38f), faceOn);
        return gear;
    }

    /// <summary>A full-screen panel with "Loading...", hidden until the retry button raises it.</summary>
    private static GameObject LoadingScreen(Scene scene)
    {
        var screen = scene.CreateObject("LoadingScreen");
        screen.AddComponent<Image>(i =>
        {
            // Far larger than any window in reference pixels, so it covers a portrait window as well as a wide one.
            i.Size = new Vector2(10000f, 10000f);
            i.Color = new Rgba(46, 84, 52);
        });
        screen.CreateChild("Caption").AddComponent<Label>(l =>
        {
            l.Size = new Vector2(600f, 80f);
            l.FontSize = 52f;
            l.Text = "Loading...";
        });
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The privacy-policy link just under the retry button, moving with it; shown while the menu is open.</summary>
    private static GameObject PrivacyLink(GameObject retryButton, string address)
    {
        var link = retryButton.CreateChild("PrivacyLink");
        var shower = link.AddComponent<PPShower>(p => p._privacyPolicyAddress = address);
        link.AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(0.5f, 1f);
            b.Pivot = new Vector2(0.5f, 0f);
            b.Offset = new Vector2(0f, 6f);
            b.Size = new Vector2(ButtonSize.X, 34f);
            b.Text = "Privacy";
            b.FontSize = 22f;
            b.Color = new Rgba(38, 50, 56, 200);
        }).Clicked += shower.ShowPolicy;
        link.SetActive(false);
        return link;
    }
}
