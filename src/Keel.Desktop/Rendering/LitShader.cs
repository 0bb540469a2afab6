/*
 * Builds the GLSL program that lights meshes and feeds it its uniforms. The constructor compiles
 * the program and looks up the uniform locations once; for a view, Apply sends sun, ambient and
 * fog, and ApplyLocal sends the lamps with a sphere around their reach. SetUnlit then switches
 * single draws, and has to follow Apply, which resets the switch to lit. When the build fails,
 * IsLit is false and the setters do nothing. Nothing here converts coordinates, so callers fill
 * the structs in OpenGL space.
 */
using Keel.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keel.Desktop.Rendering;

/// <summary>What lights one view: the sun, the sky's ambient light and the fog, in OpenGL space.</summary>
internal struct Lighting
{
    /// <summary>
    /// Needs unit length: the shader takes its dot product with the normal without normalizing it.
    /// </summary>
    public Vector3 SunDirection;   // the way the light travels
    public Vector3 SunColor;       // colour × intensity
    /// <summary>
    /// Blended with GroundAmbient by the normal's Y: all sky facing up, half of each on a vertical
    /// wall, all ground facing down.
    /// </summary>
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 FogColor;
    /// <summary>
    /// Distances from ViewPosition, between which fog rises linearly: with 50 and 150, a surface
    /// 100 away is half fog.
    /// </summary>
    public float FogStart;
    public float FogEnd;
    public Vector3 ViewPosition;
}

/// <summary>The point and spot lights of one view, in OpenGL space; spot cosine −2 marks a point light.</summary>
internal unsafe struct LocalLights
{
    /// <summary>
    /// Has to match the array sizes of 8 written out in FragmentSource, since ApplyLocal sends up
    /// to this many elements.
    /// </summary>
    public const int Max = 8;
    public int Count;
    /// <summary>
    /// Three floats per lamp, packed as the shader's vec3 array expects: lamp 2 occupies indices 6
    /// to 8.
    /// </summary>
    public fixed float Position[Max * 3];
    public fixed float Color[Max * 3];
    public fixed float Direction[Max * 3];
    /// <summary>
    /// A range of zero lights nothing: the shader skips the lamp before it would divide by the
    /// range.
    /// </summary>
    public fixed float Range[Max];
    /// <summary>
    /// Cosine at the cone's outer edge; full brightness begins 35% of the way from there to 1, so
    /// 0.8 fades in up to 0.87.
    /// </summary>
    public fixed float SpotCos[Max];
}

/// <summary>
/// Per-pixel sun and hemisphere ambient light, up to eight point and spot lights fading to nothing at their range,
/// with linear distance fog (GLSL 330). When the driver refuses the
/// program the renderer keeps the built-in flat shader and bakes shading into the meshes instead.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are the defaults raylib binds by itself, so renaming one here
    /// would leave it unfed.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sun, ambient, fog and lamp uniform names have to match the strings looked up in the
    /// constructor. A lamp fades with the square of the remaining range: at half range a surface
    /// facing it gets 0.25 of its colour, one turned away 0.0625. Unlit drops the lighting but
    /// keeps the fog.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform int lightCount;
        uniform vec3 lightPos[8];
        uniform vec3 lightColor[8];
        uniform vec3 lightDir[8];
        uniform float lightRange[8];
        uniform float lightSpotCos[8];
        uniform vec4 lightBounds;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 local = vec3(0.0);
            // Outside the sphere round every lamp's reach no lamp adds light; the loop then ends at once for a
            // whole block of pixels, where a software renderer would otherwise work through every lamp.
            vec3 fromLamps = worldPos - lightBounds.xyz;
            int count = dot(fromLamps, fromLamps) < lightBounds.w * lightBounds.w ? lightCount : 0;
            for (int i = 0; i < count; i++)
            {
                vec3 toLight = lightPos[i] - worldPos;
                float d = length(toLight);
                if (d >= lightRange[i]) continue;
                vec3 l = toLight / max(d, 0.0001);
                float fade = 1.0 - d / lightRange[i];
                float cone = lightSpotCos[i] < -1.5 ? 1.0
                    : smoothstep(lightSpotCos[i], mix(lightSpotCos[i], 1.0, 0.35), dot(-l, lightDir[i]));
                // Surfaces facing the lamp get most; the rest a little, as if from the lit ground around them.
                local += lightColor[i] * fade * fade * cone * (0.25 + 0.75 * max(dot(n, l), 0.0));
            }
            vec3 lit = colDiffuse.rgb * (ambient + sunColor * diffuse + local);
            vec3 c = mix(lit, colDiffuse.rgb, unlit);
            float d = length(worldPos - viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), colDiffuse.a);
        }
        """;

    private readonly int _sunDir, _sunColor, _sky, _ground, _fogColor, _fogRange, _viewPos, _unlit;
    private readonly int _lightCount, _lightPos, _lightColor, _lightDir, _lightRange, _lightSpotCos, _lightBounds;
    /// <summary>
    /// The last value sent; −1 equals neither 0 nor 1, so the next SetUnlit is sure to send.
    /// </summary>
    private float _unlitValue = -1f;

    public LitShader(Log log) : this(log, VertexSource, FragmentSource) { }

    /// <summary>Builds the program from other sources (tests use a broken one to reach the fallback).</summary>
    internal LitShader(Log log, string vertexSource, string fragmentSource)
    {
        Shader = LoadShaderFromMemory(vertexSource, fragmentSource);
        // On a failed build raylib hands back its default shader rather than an error, hence the
        // comparison of ids.
        IsLit = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit)
        {
            log.Warning("Lighting shader could not be built; drawing with flat colours and baked shading");
            // The locations stay 0 here, which is why each setter checks IsLit before using one.
            return;
        }
        _sunDir = GetShaderLocation(Shader, "sunDir");
        _sunColor = GetShaderLocation(Shader, "sunColor");
        _sky = GetShaderLocation(Shader, "skyAmbient");
        _ground = GetShaderLocation(Shader, "groundAmbient");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogRange = GetShaderLocation(Shader, "fogRange");
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _unlit = GetShaderLocation(Shader, "unlit");
        _lightCount = GetShaderLocation(Shader, "lightCount");
        // For an array, the bare name gives the location of its first element; the others are
        // filled from there.
        _lightPos = GetShaderLocation(Shader, "lightPos");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _lightRange = GetShaderLocation(Shader, "lightRange");
        _lightSpotCos = GetShaderLocation(Shader, "lightSpotCos");
        _lightBounds = GetShaderLocation(Shader, "lightBounds");
    }

    public Shader Shader { get; }

    /// <summary>False when the fallback (built-in shader) is in use.</summary>
    public bool IsLit { get; }

    public void Apply(in Lighting l)
    {
        if (!IsLit) return;
        Set(_sunDir, l.SunDirection);
        Set(_sunColor, l.SunColor);
        Set(_sky, l.SkyAmbient);
        Set(_ground, l.GroundAmbient);
        Set(_fogColor, l.FogColor);
        Set(_viewPos, l.ViewPosition);
        var range = new Vector2(l.FogStart, l.FogEnd);
        SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
        // Forgets the cached value so that the call below sends 0 even if 0 was sent last.
        _unlitValue = -1f;
        SetUnlit(false);
    }

    public void ApplyLocal(ref LocalLights lights)
    {
        if (!IsLit) return;
        // Keeps the uploads below within the fixed buffers and the shader's arrays.
        int count = Math.Clamp(lights.Count, 0, LocalLights.Max);
        SetShaderValue(Shader, _lightCount, &count, ShaderUniformDataType.Int);
        // Old lamp values may stay in the program, as a count of 0 keeps the loop from reading
        // them; Bounds also needs at least one lamp to divide by.
        if (count == 0) return;
        fixed (float* p = lights.Position) SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec3, count);
        fixed (float* c = lights.Color) SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, count);
        fixed (float* d = lights.Direction) SetShaderValueV(Shader, _lightDir, d, ShaderUniformDataType.Vec3, count);
        fixed (float* r = lights.Range) SetShaderValueV(Shader, _lightRange, r, ShaderUniformDataType.Float, count);
        fixed (float* k = lights.SpotCos) SetShaderValueV(Shader, _lightSpotCos, k, ShaderUniformDataType.Float, count);
        var bounds = Bounds(ref lights, count);
        SetShaderValue(Shader, _lightBounds, &bounds, ShaderUniformDataType.Vec4);
    }

    /// <summary>A sphere (centre, radius) holding every lamp's reach.</summary>
    internal static Vector4 Bounds(ref LocalLights lights, int count)
    {
        // The centre is the plain average of the lamp positions, so the sphere holds every reach
        // but need not be the smallest.
        Vector3 centre = Vector3.Zero;
        for (int i = 0; i < count; i++) centre += At(ref lights, i);
        centre /= count;
        float radius = 0f;
        // Lamps at x = 0 with range 5 and x = 10 with range 2 give centre 5 and radius max(5 + 5,
        // 5 + 2) = 10.
        for (int i = 0; i < count; i++) radius = MathF.Max(radius, Vector3.Distance(centre, At(ref lights, i)) + lights.Range[i]);
        return new Vector4(centre, radius);
    }

    private static Vector3 At(ref LocalLights lights, int i) => new(lights.Position[i * 3], lights.Position[i * 3 + 1], lights.Position[i * 3 + 2]);

    /// <summary>
    /// Sends only on a change, so calling it before each mesh costs little.
    /// </summary>
    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (!IsLit || v == _unlitValue) return;
        _unlitValue = v;
        SetShaderValue(Shader, _unlit, &v, ShaderUniformDataType.Float);
    }

    private void Set(int location, Vector3 v) => SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The fallback shader belongs to raylib, which still draws with it, so only a program
        // built here is unloaded.
        if (IsLit) UnloadShader(Shader);
    }
}
