namespace Keel.Desktop;

/// <summary>What the player asked for: the quality picked for the machine, or one of the two fixed levels.</summary>
public enum QualityChoice { Auto, Low, High }

/// <summary>
/// How the window draws: multisampling, and the size and rate of the cameras that draw into textures (the
/// minimap). With <see cref="AdaptToBudget"/> the renderer drops to the reduced minimap by itself once frames
/// keep running over the 60 fps budget. <see cref="FogScale"/> brings the fog (and with it the far end of what is
/// drawn) nearer and <see cref="ParticleShare"/> thins the smoke: the chosen low quality trades both for frame rate.
/// </summary>
public sealed record DrawSettings(bool Msaa, int TargetDivisor, int TargetInterval, bool AdaptToBudget, float FogScale = 1f, float ParticleShare = 1f)
{
    /// <summary>The low quality a player chooses: besides the low drawing, nearer fog and half the smoke.</summary>
    public static readonly DrawSettings ChosenLow = new(Msaa: false, TargetDivisor: 2, TargetInterval: 3, AdaptToBudget: false, FogScale: 0.7f, ParticleShare: 0.5f);

    public static readonly DrawSettings High = new(Msaa: true, TargetDivisor: 1, TargetInterval: 1, AdaptToBudget: false);
    public static readonly DrawSettings Low = new(Msaa: false, TargetDivisor: 2, TargetInterval: 3, AdaptToBudget: false);

    /// <summary>
    /// The settings for a choice on a machine whose OpenGL renderer does or does not draw in software: auto
    /// draws low on a software renderer, else high, and in both cases may reduce the minimap when frames run
    /// over budget.
    /// </summary>
    public static DrawSettings For(QualityChoice choice, bool softwareRenderer) => choice switch
    {
        QualityChoice.High => High,
        QualityChoice.Low => ChosenLow,
        _ => (softwareRenderer ? Low : High) with { AdaptToBudget = true },
    };

    /// <summary>The reduced drawing of texture cameras, keeping the multisampling as it is.</summary>
    public DrawSettings WithReducedTargets() => this with { TargetDivisor = Low.TargetDivisor, TargetInterval = Low.TargetInterval, AdaptToBudget = false };

    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "microsoft basic render", "gdi generic"];

    /// <summary>Whether an OpenGL renderer string names a renderer that draws on the CPU.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (string name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The log line that says what the window draws with.</summary>
    public string Describe(string? renderer) =>
        $"Drawing with '{(string.IsNullOrWhiteSpace(renderer) ? "unknown renderer" : renderer)}'"
        + (IsSoftwareRenderer(renderer) ? " (software)" : "")
        + $": MSAA {(Msaa ? "on" : "off")}, minimap at 1/{TargetDivisor} size every {(TargetInterval == 1 ? "frame" : $"{TargetInterval} frames")}"
        + (AdaptToBudget ? ", reduced if frames run over budget" : "")
        + (FogScale < 1f ? $", fog at {FogScale * 100f:0}% of its distance" : "")
        + (ParticleShare < 1f ? $", {ParticleShare * 100f:0}% of the smoke" : "");
}
