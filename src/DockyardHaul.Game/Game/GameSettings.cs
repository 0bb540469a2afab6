using Keel.Storage;

namespace DockyardHaul.Game;

/// <summary>Window or borderless full screen.</summary>
public enum WindowMode { Window, Borderless }

/// <summary>Drawing quality: auto (by the renderer), low (for slow graphics) or high.</summary>
public enum QualityLevel { Auto, Low, High }

public enum UnitSystem { Metric, Imperial }

/// <summary>
/// The player's settings besides the bindings (held by the runtime): sound, display, units and the feel of the
/// controls. Each is one integer of the progress store under "Settings.…"; a stored value outside its range gives the
/// default with one log line, and keys this build does not know are left in the store untouched. <see cref="Save"/>
/// writes them with the bindings and the progress in one transaction.
/// </summary>
public sealed class GameSettings
{
    /// <summary>One stored setting: its place in <see cref="Entries"/> (and in a settings record's values), key, range and default.</summary>
    public sealed record Entry(int Index, string Key, int Min, int Max, int Default);

    public static readonly Entry MasterVolumeEntry = new(0, "Settings.MasterVolume", 0, 100, 80);
    public static readonly Entry EngineVolumeEntry = new(1, "Settings.EngineVolume", 0, 100, 100);
    public static readonly Entry EffectsVolumeEntry = new(2, "Settings.EffectsVolume", 0, 100, 100);
    public static readonly Entry MuteEntry = new(3, "Settings.Mute", 0, 1, 0);
    public static readonly Entry UnitsEntry = new(4, "Settings.Units", 0, 1, 0);
    public static readonly Entry SensitivityEntry = new(5, "Settings.SteerSensitivity", 25, 200, 100);
    public static readonly Entry DeadZoneEntry = new(6, "Settings.StickDeadZone", 0, 50, 15);
    public static readonly Entry WindowModeEntry = new(7, "Settings.WindowMode", 0, 1, 0);
    public static readonly Entry WidthEntry = new(8, "Settings.Width", 640, 16384, 1280);
    public static readonly Entry HeightEntry = new(9, "Settings.Height", 360, 16384, 720);
    public static readonly Entry VSyncEntry = new(10, "Settings.VSync", 0, 1, 1);
    public static readonly Entry MsaaEntry = new(11, "Settings.AntiAliasing", 0, 1, 1);
    public static readonly Entry QualityEntry = new(12, "Settings.Quality", 0, 2, 0);

    // Each entry at the place its Index names.
    public static readonly Entry[] Entries =
    [
        MasterVolumeEntry, EngineVolumeEntry, EffectsVolumeEntry, MuteEntry, UnitsEntry, SensitivityEntry, DeadZoneEntry,
        WindowModeEntry, WidthEntry, HeightEntry, VSyncEntry, MsaaEntry, QualityEntry,
    ];

    private readonly Runtime _runtime;
    private readonly int[] _values = new int[Entries.Length];

    private GameSettings(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < Entries.Length; i++) _values[i] = Entries[i].Default;
    }

    /// <summary>The runtime's settings, read from its store on first use and applied to its input and sound.</summary>
    public static GameSettings Of(Runtime runtime)
    {
        if (runtime.Services.Get<GameSettings>() is { } settings) return settings;
        settings = new GameSettings(runtime);
        runtime.Services.Set(settings);
        settings.Load();
        return settings;
    }

    /// <summary>Bumped by every change, so whoever applies a setting outside the game (the window) sees it.</summary>
    public int Version { get; private set; }

    public int Get(Entry entry) => _values[entry.Index];

    /// <summary>Sets a value (clamped to its range) and applies it at once; <see cref="Save"/> stores it.</summary>
    public void Set(Entry entry, int value)
    {
        int i = entry.Index;
        value = Math.Clamp(value, entry.Min, entry.Max);
        if (_values[i] == value) return;
        _values[i] = value;
        Version++;
        Apply();
    }

    public float MasterVolume => Get(MasterVolumeEntry) / 100f;
    public float EngineVolume => Get(EngineVolumeEntry) / 100f;
    public float EffectsVolume => Get(EffectsVolumeEntry) / 100f;
    public bool Muted => Get(MuteEntry) == 1;
    public UnitSystem Units => (UnitSystem)Get(UnitsEntry);

    /// <summary>How fast held steering keys wind in and out, and how far the stick steers, as a factor (1 = as tuned).</summary>
    public float SteerSensitivity => Get(SensitivityEntry) / 100f;

    public float StickDeadZone => Get(DeadZoneEntry) / 100f;
    public WindowMode WindowMode => (WindowMode)Get(WindowModeEntry);
    public int Width => Get(WidthEntry);
    public int Height => Get(HeightEntry);
    public bool VSync => Get(VSyncEntry) == 1;
    public bool AntiAliasing => Get(MsaaEntry) == 1;
    public QualityLevel Quality => (QualityLevel)Get(QualityEntry);

    /// <summary>Reads every setting; a stored value outside its range gives the default, with one log line each.</summary>
    public void Load()
    {
        var prefs = _runtime.Prefs;
        for (int i = 0; i < Entries.Length; i++)
        {
            var e = Entries[i];
            _values[i] = e.Default;
            if (!prefs.HasKey(e.Key)) continue;
            int stored = prefs.GetInt(e.Key, e.Default);
            if (stored >= e.Min && stored <= e.Max) _values[i] = stored;
            else _runtime.Log.Warning($"Settings: \"{e.Key}\" holds {stored}, outside {e.Min}..{e.Max}; the default {e.Default} is used");
        }
        Version++;
        Apply();
    }

    /// <summary>
    /// Writes the settings and the bindings; the store writes them with every other value it holds (the progress
    /// included, as last saved) in one transaction. The progress fields themselves are left to their own saves.
    /// </summary>
    public bool Save()
    {
        var prefs = _runtime.Prefs;
        for (int i = 0; i < Entries.Length; i++) prefs.SetInt(Entries[i].Key, _values[i]);
        PlayerControls.Of(_runtime).WriteTo(prefs);
        return prefs.Save();
    }

    /// <summary>Every setting back to its default (the bindings have their own reset).</summary>
    public void ResetDefaults()
    {
        for (int i = 0; i < Entries.Length; i++) _values[i] = Entries[i].Default;
        Version++;
        Apply();
    }

    // What the game itself applies; the window applies the display settings by watching Version.
    private void Apply()
    {
        _runtime.Input.StickDeadZone = StickDeadZone;
        var mixer = Keel.Audio.AudioMixer.Of(_runtime);
        mixer.Master = MasterVolume;
        mixer.Muted = Muted;
        mixer.SetChannel(Keel.Audio.AudioChannel.Engine, EngineVolume);
        mixer.SetChannel(Keel.Audio.AudioChannel.Effects, EffectsVolume);
    }
}
