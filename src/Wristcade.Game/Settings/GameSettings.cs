using Wristcade.Engine.Core;
using Wristcade.Engine.Services;

namespace Wristcade.Game.Settings;

/// <summary>
/// The settings panel's choices, kept in the preferences under keys the app owns (a watch can never
/// write them: <see cref="PrefKeys.IsAppOwned"/>). Hosts and scenes read them when
/// <see cref="Version"/> moves. Main thread only.
/// </summary>
public sealed class GameSettings(Prefs prefs)
{
    /// <summary>Moves on every change, so a reader redoes its work only then.</summary>
    public int Version { get; private set; }

    /// <summary>Master volume, 0 to 100.</summary>
    public int Volume
    {
        get => Math.Clamp(prefs.GetInt(PrefKeys.Volume, 100), 0, 100);
        set => Set(PrefKeys.Volume, Math.Clamp(value, 0, 100));
    }

    public bool Muted { get => prefs.GetInt(PrefKeys.Muted, 0) != 0; set => Set(PrefKeys.Muted, value ? 1 : 0); }

    /// <summary>What the sound output plays at: 0 when muted, else the volume as a share.</summary>
    public float MasterVolume => Muted ? 0 : Volume / 100f;

    public bool Fullscreen { get => prefs.GetInt(PrefKeys.Fullscreen, 0) != 0; set => Set(PrefKeys.Fullscreen, value ? 1 : 0); }

    /// <summary>"en", "zh", or null to follow the system.</summary>
    public string? Language
    {
        get => prefs.GetInt(PrefKeys.Language, 0) switch { 1 => "en", 2 => "zh", _ => null };
        set => Set(PrefKeys.Language, value switch { "en" => 1, "zh" => 2, _ => 0 });
    }

    public BallFlightModel BallFlight
    {
        get => prefs.GetInt(PrefKeys.BallFlight, 0) == 1 ? BallFlightModel.TrueToLife : BallFlightModel.Classic;
        set => Set(PrefKeys.BallFlight, value == BallFlightModel.TrueToLife ? 1 : 0);
    }

    /// <summary>The golf views, the aim line and the charge bar mirrored, as a left-handed player stands.</summary>
    public bool LeftHanded { get => prefs.GetInt(PrefKeys.LeftHanded, 0) != 0; set => Set(PrefKeys.LeftHanded, value ? 1 : 0); }

    /// <summary>"Forget my consent and scores": consent and every count the app keeps go from the file.</summary>
    public void ForgetConsentAndScores()
    {
        prefs.DeleteKey(PrefKeys.PrivacyAgree);
        prefs.DeleteKey(PrefKeys.GolfScore);
        foreach (var game in AirTypeNames.All) prefs.DeleteKey(game);
        foreach (var key in PrefKeys.HoleScorecards) prefs.DeleteKey(key);
        Version++;
    }

    void Set(string key, int value)
    {
        if (prefs.HasKey(key) && prefs.GetInt(key) == value) return;
        prefs.SetInt(key, value);
        Version++;
    }

    /// <summary>The engine's settings, made on first use.</summary>
    public static GameSettings Of(GameEngine engine)
    {
        if (engine.Services.Get<GameSettings>() is { } s) return s;
        s = new GameSettings(engine.Prefs);
        engine.Services.Register(s);
        return s;
    }
}

