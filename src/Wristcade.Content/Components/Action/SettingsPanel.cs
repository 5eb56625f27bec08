using Wristcade.Engine.Languages;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.ActionGames;
using Wristcade.Game.History;
using Wristcade.Game.Screens;
using Wristcade.Game.Settings;

namespace Wristcade.Content.Action;

/// <summary>
/// The settings panel's behaviour: it opens from the gear and with Esc when nothing else is open
/// (Esc closes it again, the confirmation first), writes each choice to <see cref="GameSettings"/>
/// at once, and shows what each choice stands at. What the host does with a choice (the volume,
/// fullscreen, the language) it reads from the settings.
/// </summary>
public sealed class SettingsPanel : Component
{
    public SelectionScreen? Home;
    public Slider? Volume;
    public Localize? Mute, Routing, Fullscreen, Language, Flight, LeftHanded;
    public GameObject? Confirm;

    GameSettings Settings => GameSettings.Of(Engine);

    bool _listening;

    protected override void Awake()
    {
        if (Volume != null && !_listening)
        {
            _listening = true;
            Volume.ValueChanged += v => Settings.Volume = (int)v;
        }
        Show();
    }

    /// <summary>Opens the panel (the gear, Esc).</summary>
    public void Open()
    {
        Confirm?.SetActive(false);
        GameObject.SetActive(true);
        Show();
    }

    public void Close()
    {
        Confirm?.SetActive(false);
        GameObject.SetActive(false);
    }

    public void ToggleMute() { Settings.Muted = !Settings.Muted; Show(); }

    public void ToggleRouting() { Home?.ChangeAudioSettingByButton(); Show(); }

    public void ToggleFullscreen() { Settings.Fullscreen = !Settings.Fullscreen; Show(); }

    public void ToggleLanguage()
    {
        // Applied at once: the host follows the setting; the scene's texts follow the language.
        string next = Engine.Localization.Language == "zh" ? "en" : "zh";
        Settings.Language = next;
        Show();
    }

    public void ToggleFlight()
    {
        Settings.BallFlight = Settings.BallFlight == BallFlightModel.Classic ? BallFlightModel.TrueToLife : BallFlightModel.Classic;
        Show();
    }

    public void ToggleLeftHanded() { Settings.LeftHanded = !Settings.LeftHanded; Show(); }

    public void ShowTipsAgain()
    {
        Close();
        Home?.ShowTipsAgain();
    }

    public void AskToForget() => Confirm?.SetActive(true);

    public void CancelForget() => Confirm?.SetActive(false);

    /// <summary>Consent and scores go; the privacy notice shows again, as on a first run.</summary>
    public void Forget()
    {
        Settings.ForgetConsentAndScores();
        // The range's shots are scores kept here too: their files and this run's list go as well.
        Engine.Services.Get<ShotSessionStore>()?.ForgetAll();
        foreach (var recorder in Engine.Scene.FindAll<ShotRecorder>(includeHidden: true)) recorder.Forget();
        Close();
        Home?.privacyTip?.SetActive(true);
    }

    /// <summary>Esc: the confirmation closes first, then the panel.</summary>
    public void Back()
    {
        if (Confirm is { ActiveSelf: true }) Confirm.SetActive(false);
        else Close();
    }

    /// <summary>Shows what each choice stands at, in the player's language.</summary>
    void Show()
    {
        var s = Settings;
        Volume?.SetValueWithoutNotify(s.Volume);
        Mute?.SetTerm(s.Muted ? "settings.unmute" : "settings.mute");
        bool phoneAudio = Home?.GetComponent<TovarkManager>()?.phoneAudio ?? true;
        Routing?.SetTerm(phoneAudio ? "settings.here" : "settings.onwatch");
        Fullscreen?.SetTerm(s.Fullscreen ? "settings.on" : "settings.off");
        string language = s.Language ?? Engine.Localization.Language;
        Language?.SetTerm(language == "zh" ? "settings.chinese" : "settings.english");
        Flight?.SetTerm(s.BallFlight == BallFlightModel.TrueToLife ? "settings.real" : "settings.classic");
        LeftHanded?.SetTerm(s.LeftHanded ? "settings.on" : "settings.off");
    }

    protected override void LateUpdate() => Show();

    /// <summary>
    /// Opens the panel on Esc when nothing held the screen at the end of the last frame: Esc that
    /// closes the guide, a tip or the panel itself in this frame opens nothing. On an object that stays shown.
    /// </summary>
    internal sealed class EscOpens : Component
    {
        public SettingsPanel? Panel;
        bool _othersOpen = true;

        protected override void Update()
        {
            if (Panel == null) return;
            if (!Input.GetKeyDown(Key.Escape)) return;
            if (Panel.GameObject.ActiveSelf) Panel.Back();
            else if (!_othersOpen) Panel.Open();
        }

        protected override void LateUpdate()
        {
            _othersOpen = Panel?.Home is not { } s || s.AnythingOpen;
        }
    }
}
