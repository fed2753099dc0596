using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Audio;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Services;

/// <summary>
/// The settings panel: music, sound effects and vibration switches, the privacy settings, the version;
/// and the background music. Each switch has an off-marker shown exactly while its feature is off.
/// </summary>
public sealed class SettingsMenuControl : Singleton<SettingsMenuControl>
{
    /// <summary>Loudness of the background music under the effects.</summary>
    public const float MUSIC_VOLUME = 0.35f;

    public SceneObject? m_VibrationToggleObject;
    public SceneObject? m_SoundToggleObject;
    public SceneObject? m_SoundFxToggleObject;
    public SceneObject? panel;
    public Text? versionTxt;
    public List<AudioClip> bgSounds = [];
    public AudioSource? audioSourceAmbient;

    // The switches of the panel built here, kept in step with the markers.
    private readonly Dictionary<SceneObject, (Toggle Toggle, Image? Icon, IconKind On, IconKind Off)> switches = [];

    internal Random random = new();

    /// <summary>The panel's buttons, in order: music, effects, vibration (where there is a vibrator), privacy, close.</summary>
    public IReadOnlyList<Button> PanelButtons { get; private set; } = [];

    protected override void Awake()
    {
        if (audioSourceAmbient == null)
        {
            var obj = new SceneObject("Music", SceneObject.Scene);
            obj.Transform.SetParent(Transform, false);
            audioSourceAmbient = obj.AddComponent<AudioSource>();
            audioSourceAmbient.volume = MUSIC_VOLUME;
        }
        audioSourceAmbient.loop = true;
        if (bgSounds.Count == 0)
            bgSounds.AddRange(SoundLibrary.Shared.Music);
    }

    protected override void Start()
    {
        Game.FirstLoadEvent.FirstLoad(() => A.SetVibrations(false));
        SetMarker(m_VibrationToggleObject, !A.CanVibrate());
        SetMarker(m_SoundToggleObject, !A.CanSound());
        SetMarker(m_SoundFxToggleObject, !A.CanSoundFX());
        musicSlider?.SetValueWithoutNotify(A.MusicVolume());
        soundFxSlider?.SetValueWithoutNotify(A.SoundFxVolume());
        SetMusicVolume(A.MusicVolume(), false);
        UpdateSound();
        if (versionTxt != null)
            versionTxt.Value = "V" + Runtime.Platform.AppInfo.Version;
    }

    public void OpenSettings() => panel?.SetActive(true);

    public void CloseSettings() => panel?.SetActive(false);

    public void ToggleVibrations()
    {
        A.SetVibrations(!A.CanVibrate());
        SetMarker(m_VibrationToggleObject, !A.CanVibrate());
    }

    public void ToggleSound()
    {
        A.SetSound(!A.CanSound());
        SetMarker(m_SoundToggleObject, !A.CanSound());
        UpdateSound();
    }

    public void ToggleSoundFx()
    {
        A.SetSoundFX(!A.CanSoundFX());
        SetMarker(m_SoundFxToggleObject, !A.CanSoundFX());
    }

    /// <summary>Opens the privacy settings; the settings panel closes when they do.</summary>
    public void GDPRConsent() => Game.MonetisationSdk.OpenPrivacySettings(CloseSettings);

    /// <summary>With music on, a random track starts from its beginning; with music off, it stops at once.</summary>
    public void UpdateSound()
    {
        if (audioSourceAmbient == null)
            return;
        if (!A.CanSound() || bgSounds.Count == 0)
        {
            audioSourceAmbient.Stop();
            return;
        }
        audioSourceAmbient.clip = bgSounds[random.Next(bgSounds.Count)];
        audioSourceAmbient.loop = true;
        audioSourceAmbient.Play();
    }

    private void SetMarker(SceneObject? marker, bool off)
    {
        if (marker == null)
            return;
        marker.SetActive(off);
        if (switches.TryGetValue(marker, out var s))
        {
            s.Toggle.SetIsOnWithoutNotify(!off);
            s.Toggle.OffGraphic?.SetActive(off);
            if (s.Icon != null)
                s.Icon.Icon = off ? s.Off : s.On;
        }
    }

    /// <summary>The volume sliders of the panel, music and effects.</summary>
    public Slider? musicSlider;
    public Slider? soundFxSlider;

    /// <summary>Where on the card the next row goes: the helpers button is placed there.</summary>
    public float NextRowTop { get; private set; }

    /// <summary>The music as loud as <paramref name="volume"/> says at once; stored when <paramref name="keep"/>.</summary>
    public void SetMusicVolume(float volume, bool keep)
    {
        if (audioSourceAmbient != null)
            audioSourceAmbient.volume = MUSIC_VOLUME * Math.Clamp(volume, 0f, 1f);
        if (keep)
            A.SetMusicVolume(volume);
    }

    /// <summary>The effects' loudness, stored; a click at the new loudness lets the player hear it.</summary>
    public void SetSoundFxVolume(float volume)
    {
        A.SetSoundFxVolume(volume);
        Game.SoundControl.ButtonClickSound();
    }

    private const float SwitchRow = 180f;
    private const float SliderRow = 270f;
    private const float RowGap = 25f;
    private const float HelpersRow = 150f;

    /// <summary>
    /// Builds the settings panel under <paramref name="parent"/> (a canvas), hidden, and binds it to this
    /// controller: a dimmed backdrop, a card with the music and effects switches and their loudness, the vibration
    /// switch where the machine has a vibrator, room for one more row, the privacy button, the version and a close button.
    /// </summary>
    public SceneObject BuildPanel(Component parent)
    {
        var sdk = Game.MonetisationSdk;
        var dim = UiFactory.Dim(parent, "SettingsPanel");
        var card = UiFactory.Panel(dim, UiTheme.PanelBackground, name: "Card");

        var title = UiFactory.Text(card, sdk.Translate("l_settings"), 84, UiTheme.Ink, bold: true, name: "Title");
        title.Rect.Place(UiAnchor.Top, new Vector2(0, 70), new Vector2(640, 120));

        var close = UiFactory.IconButton(card, IconKind.Close, UiTheme.Red, 120, CloseSettings, "Close");
        close.Rect.Place(UiAnchor.TopRight, new Vector2(-36, 36), new Vector2(120, 120));

        var top = 240f;
        var music = Row(card, top, SliderRow, sdk.Translate("l_music"), IconKind.SoundOn, IconKind.SoundOff, ToggleSound, out m_SoundToggleObject);
        musicSlider = VolumeSlider(music, "MusicVolume", v => SetMusicVolume(v, false), v => SetMusicVolume(v, true));
        top += SliderRow + RowGap;
        var effects = Row(card, top, SliderRow, sdk.Translate("l_sound_fx"), IconKind.SoundOn, IconKind.SoundOff, ToggleSoundFx,
            out m_SoundFxToggleObject);
        soundFxSlider = VolumeSlider(effects, "SoundFxVolume", null, SetSoundFxVolume);
        top += SliderRow + RowGap;
        var buttons = new List<Button> { music, effects };
        // A desktop has no vibration motor: no switch for one.
        if (Runtime.Platform.Vibrator.HasVibrator)
        {
            buttons.Add(Row(card, top, SwitchRow, sdk.Translate("l_vibration"), IconKind.Vibration, IconKind.Vibration, ToggleVibrations,
                out m_VibrationToggleObject));
            top += SwitchRow + RowGap;
        }
        NextRowTop = top + 10;

        var privacy = UiFactory.Button(card, sdk.Translate("l_privacy_title"), UiTheme.Blue, onClick: GDPRConsent, name: "Privacy");
        privacy.Rect.Place(UiAnchor.Bottom, new Vector2(0, -190), new Vector2(700, 160));
        privacy.Label!.FontSize = 56;

        versionTxt = UiFactory.Text(card, "V", 40, UiTheme.Grey, name: "Version");
        versionTxt.Rect.Place(UiAnchor.Bottom, new Vector2(0, -70), new Vector2(600, 70));

        card.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(880, NextRowTop + HelpersRow + 40 + 160 + 190));
        buttons.AddRange([privacy, close]);
        PanelButtons = buttons;
        panel = dim.SceneObject;
        panel.SetActive(false);
        return panel;
    }

    // Under the row's label, as wide as the label and its switch.
    private static Slider VolumeSlider(Button row, string name, Action<float>? onChange, Action<float> onRelease)
    {
        var slider = UiFactory.Slider(row, UiTheme.Green, 1f, name);
        slider.Rect.AnchorMin = new Vector2(0, 1);
        slider.Rect.AnchorMax = new Vector2(1, 1);
        slider.Rect.Pivot = new Vector2(0.5f, 1);
        slider.Rect.SetOffsets(new Vector2(145, -125), new Vector2(-50, -20));
        if (onChange != null)
            slider.OnValueChanged += onChange;
        slider.OnReleased += onRelease;
        return slider;
    }

    // The label and the switch sit in the row's top 180; a taller row holds a slider under them.
    private Button Row(Image card, float top, float height, string label, IconKind on, IconKind off, Action onClick, out SceneObject? marker)
    {
        var row = UiFactory.Button(card, null, UiTheme.Paper, onClick: onClick, name: label);
        row.Rect.Place(UiAnchor.Top, new Vector2(0, top), new Vector2(780, height));
        row.Background!.Gloss = false;
        row.Background.Outline = new UiOutline(UiTheme.Grey.WithAlpha(0.35f), 4);

        var icon = UiFactory.Icon(row, on, UiTheme.Ink, "Icon");
        icon.Rect.Place(UiAnchor.TopLeft, new Vector2(30, 45), new Vector2(90, 90));

        var text = UiFactory.Text(row, label, 54, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "Label");
        text.Rect.StretchWidth(0, 180, 145, 235);
        text.Wrap = false;
        text.RaycastTarget = false;

        // The switch only shows the state: the whole row takes the touch, but for its slider.
        var toggle = UiFactory.Toggle(row, true, name: "Switch");
        toggle.Rect.Place(UiAnchor.TopRight, new Vector2(-30, 45), new Vector2(180, 90));
        foreach (var g in toggle.GetComponentsInChildren<Graphic>(true))
            g.RaycastTarget = false;
        marker = toggle.OffGraphic;
        if (marker != null)
            switches[marker] = (toggle, icon, on, off);
        return row;
    }
}
