using DockyardHaul.Content.Vehicles;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Night;

/// <summary>
/// On a night level's root: while the level is active the sky and fog turn dark, the sun gives way to a faint
/// moon and every vehicle drives with its headlamps on; the day comes back when the level is put away.
/// </summary>
public sealed class NightLook : Behaviour
{
    public static readonly Rgba NightSkyTop = Rgba.Hex(0x060A1A);
    public static readonly Rgba NightHorizon = Rgba.Hex(0x18223A);
    public static readonly Rgba NightFog = Rgba.Hex(0x0E1424);
    public const float NightAmbient = 0.16f, MoonIntensity = 0.2f;
    public const float NightFogStart = 35f, NightFogEnd = 240f;

    private Atmosphere? _sky;
    private Light? _sun;
    private (Rgba Top, Rgba Horizon, Rgba Fog, float Start, float End, float Ambient) _day;
    private (float Intensity, Rgba Color) _sunDay;
    private readonly List<Headlamps> _lamps = new();

    protected override void OnEnable()
    {
        _sky = Runtime.FindObjectOfType<Atmosphere>();
        if (_sky != null)
        {
            _day = (_sky.SkyTop, _sky.SkyHorizon, _sky.FogColor, _sky.FogStart, _sky.FogEnd, _sky.Ambient);
            _sky.SkyTop = NightSkyTop;
            _sky.SkyHorizon = NightHorizon;
            _sky.FogColor = NightFog;
            _sky.FogStart = NightFogStart;
            _sky.FogEnd = NightFogEnd;
            _sky.Ambient = NightAmbient;
        }
        _sun = RenderRegistry.Of(Runtime).Sun;
        if (_sun != null)
        {
            _sunDay = (_sun.Intensity, _sun.Color);
            _sun.Intensity = MoonIntensity;
            _sun.Color = Rgba.Hex(0x9FB4E0);
        }
        Runtime.Lifecycle.FindObjectsOfType(_lamps, includeInactive: true);
        foreach (var lamps in _lamps) lamps.On = true;
    }

    protected override void OnDisable()
    {
        if (_sky.IsAlive())
        {
            (_sky.SkyTop, _sky.SkyHorizon, _sky.FogColor, _sky.FogStart, _sky.FogEnd, _sky.Ambient) = _day;
        }
        if (_sun.IsAlive()) (_sun.Intensity, _sun.Color) = _sunDay;
        foreach (var lamps in _lamps)
            if (lamps.IsAlive()) lamps.On = false;
        _lamps.Clear();
    }
}
