using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Rendezvous.Desktop;

/// <summary>How much of the lighting a frame pays for, cheapest first.</summary>
public enum LightingPath
{
    /// <summary>Worked out at each corner and blended across the face: the cost of a flat colour.</summary>
    Corner,
    /// <summary>Worked out for every pixel, with the sun's highlight.</summary>
    Pixel,
}

/// <summary>
/// Our lighting: a sun, up to four lamps, an ambient light that is the sky's colour from above and
/// the ground's from below, a material's own glow, and fog that fades into the background colour.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    // The shared lighting, written once for both paths. Per corner all of it runs in the vertex
    // shader. Per pixel only what changes across a face is left to the fragment shader: the sun's
    // highlight and the lamps' pools of light. The ambient, the sun on a face and the fog are
    // worked out at the corners and blended, which is exact on a flat face and looks the same on a
    // fine round one; a software renderer pays for every instruction at every pixel.
    private const string Uniforms =
        """
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        uniform float glow;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float specularStrength;

        vec3 lamps(vec3 position, vec3 n)
        {
            vec3 light = vec3(0.0);
        #ifdef LAMPS
            for (int i = 0; i < LAMPS; i++)
            {
        #else
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
        #endif
                vec3 d = pointPosition[i] - position;
                float dist2 = dot(d, d);
                float k = clamp(1.0 - dist2 / (pointRange[i] * pointRange[i]), 0.0, 1.0);
                light += pointColor[i] * (max(dot(n, d), 0.0) * inversesqrt(max(dist2, 1e-8)) * k * k);
            }
            return light;
        }

        float fogAt(vec3 position)
        {
            float distance = length(viewPos - position);
            return clamp(1.0 - exp(-(distance * fogDensity) * (distance * fogDensity)), 0.0, 1.0);
        }

        vec3 ambientAndSun(vec3 n)
        {
            return mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDirection), 0.0);
        }
        """;

    private const string CornerLighting =
        """
        vec3 shade(vec3 position, vec3 n)
        {
            vec3 base = colDiffuse.rgb;
            vec3 light = ambientAndSun(n) + lamps(position, n);
            vec3 color = mix(base * light, base, clamp(glow, 0.0, 1.0));
            return mix(color, fogColor, fogAt(position));
        }
        """;

    private const string PixelVertex =
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragNormal;
        out vec3 fragToEye;
        out vec3 fragColor;
        out float fragLit;

        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 base = colDiffuse.rgb;
            float g = clamp(glow, 0.0, 1.0);
            float fog = fogAt(position);
            fragColor = mix(mix(base * ambientAndSun(n), base, g), fogColor, fog);
            // What of the pixel's own light (highlight, lamps) survives the glow and the fog.
            fragLit = (1.0 - g) * (1.0 - fog);
            fragNormal = n;
            // Linear across a face, so blended it is still exact at every pixel.
            fragToEye = viewPos - position;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PixelFragment =
        """
        in vec3 fragNormal;
        in vec3 fragToEye;
        in vec3 fragColor;
        in float fragLit;
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toSun = -sunDirection;
            vec3 halfway = normalize(toSun + normalize(fragToEye));
            // The sun's highlight, to the 32nd power by squaring: far cheaper than pow.
            float h = max(dot(n, halfway), 0.0);
            h *= h; h *= h; h *= h; h *= h; h *= h;
            float shine = dot(n, toSun) > 0.0 ? h * specularStrength : 0.0;
        #if LAMPS > 0
            vec3 light = sunColor * shine + colDiffuse.rgb * lamps(viewPos - fragToEye, n);
        #else
            vec3 light = sunColor * shine;
        #endif
            finalColor = vec4(fragColor + light * fragLit, colDiffuse.a);
        }
        """;

    private const string CornerVertex =
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec4 cornerColor;

        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            cornerColor = vec4(shade(position, n), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CornerFragment =
        """
        in vec4 cornerColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = cornerColor;
        }
        """;

    // One compiled program and where its uniforms are. Per pixel there is one for each number of
    // lamps, the loop written out for exactly that many: a software renderer runs every pass of a
    // loop it cannot count at every pixel, whether the lamp is there or not.
    private sealed class Program
    {
        public Shader Shader;
        public int ViewPos, SunDirection, SunColor, SkyAmbient, GroundAmbient, PointCount,
            PointPosition, PointColor, PointRange, Glow, FogColor, FogDensity, Specular;
        // The lamps last sent to it, as bits of the ones set this frame; -1 for none yet.
        public int Lamps = -1;

        public Program(Shader shader)
        {
            Shader = shader;
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            SunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(shader, "sunColor");
            SkyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
            GroundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
            PointCount = Raylib.GetShaderLocation(shader, "pointCount");
            PointPosition = Raylib.GetShaderLocation(shader, "pointPosition");
            PointColor = Raylib.GetShaderLocation(shader, "pointColor");
            PointRange = Raylib.GetShaderLocation(shader, "pointRange");
            Glow = Raylib.GetShaderLocation(shader, "glow");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
            Specular = Raylib.GetShaderLocation(shader, "specularStrength");
        }
    }

    private readonly Program[] _programs;
    private Program _current;
    private readonly Vector3[] _pointPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    private readonly float[] _pointRanges = new float[MaxPointLights];
    private readonly Vector3[] _somePositions = new Vector3[MaxPointLights];
    private readonly Vector3[] _someColors = new Vector3[MaxPointLights];
    private readonly float[] _someRanges = new float[MaxPointLights];
    private int _lampCount;

    private LitShader(Program[] programs, LightingPath path)
    {
        _programs = programs;
        _current = programs[^1];
        Path = path;
    }

    /// <summary>The program the next draw is made with (per pixel, the one for the lamps last shown).</summary>
    public Shader Shader => _current.Shader;

    public LightingPath Path { get; }

    /// <summary>Compiles one lighting path; null when the driver refuses it, so the caller can fall back.</summary>
    public static LitShader? TryLoad(LightingPath path)
    {
        const string Version = "#version 330\n";
        if (path == LightingPath.Corner)
        {
            var shader = Raylib.LoadShaderFromMemory(Version + Uniforms + CornerLighting + CornerVertex, Version + CornerFragment);
            return Valid(shader) ? new LitShader([new Program(shader)], path) : null;
        }
        var programs = new Program[MaxPointLights + 1];
        for (int lamps = 0; lamps <= MaxPointLights; lamps++)
        {
            string count = $"#define LAMPS {lamps.ToString(CultureInfo.InvariantCulture)}\n";
            var shader = Raylib.LoadShaderFromMemory(Version + count + Uniforms + PixelVertex, Version + count + Uniforms + PixelFragment);
            if (!Valid(shader))
            {
                for (int i = 0; i < lamps; i++) Raylib.UnloadShader(programs[i].Shader);
                return null;
            }
            programs[lamps] = new Program(shader);
        }
        return new LitShader(programs, path);
    }

    private static bool Valid(Shader shader) => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>What the shader was last given, for a benchmark to light its own the same way: the lamps are all those set.</summary>
    public sealed record Settings(Vector3 Eye, Vector3 FogColor, float FogDensity, float Specular, Vector3 SunDirection, Vector3 SunColor,
        Vector3 Sky, Vector3 Ground, (Vector3 Position, Vector3 Color, float Range)[] Lamps);

    private (Vector3 Eye, Vector3 Fog, float Density, float Specular) _view;
    private (Vector3 Direction, Vector3 Color, Vector3 Sky, Vector3 Ground) _sun;

    public Settings Current => new(_view.Eye, _view.Fog, _view.Density, _view.Specular, _sun.Direction, _sun.Color, _sun.Sky, _sun.Ground,
        [.. Enumerable.Range(0, _lampCount).Select(i => (_pointPositions[i], _pointColors[i], _pointRanges[i]))]);

    /// <summary>The lamps the next draw is lit by, as bits of those set (see <see cref="ShowLamps"/>).</summary>
    public int ShownLamps { get; private set; }

    public void SetView(Vector3 eye, Vector3 fogColor, float fogDensity, float specular)
    {
        _view = (eye, fogColor, fogDensity, specular);
        foreach (var p in _programs)
        {
            Set(p, p.ViewPos, eye, ShaderUniformDataType.Vec3);
            Set(p, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Set(p, p.FogDensity, fogDensity, ShaderUniformDataType.Float);
            Set(p, p.Specular, specular, ShaderUniformDataType.Float);
        }
    }

    public void SetSun(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground)
    {
        // Normalised once here rather than at every corner and pixel.
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : new Vector3(0, -1, 0);
        _sun = (direction, color, sky, ground);
        foreach (var p in _programs)
        {
            Set(p, p.SunDirection, direction, ShaderUniformDataType.Vec3);
            Set(p, p.SunColor, color, ShaderUniformDataType.Vec3);
            Set(p, p.SkyAmbient, sky, ShaderUniformDataType.Vec3);
            Set(p, p.GroundAmbient, ground, ShaderUniformDataType.Vec3);
        }
    }

    public void SetPointLight(int index, Vector3 position, Vector3 color, float range)
    {
        _pointPositions[index] = position;
        _pointColors[index] = color;
        _pointRanges[index] = MathF.Max(range, 0.01f);
    }

    /// <summary>Ends setting the lamps: the next draws are lit by all of them until <see cref="ShowLamps"/> says otherwise.</summary>
    public void SetPointLightCount(int count)
    {
        _lampCount = Math.Clamp(count, 0, MaxPointLights);
        foreach (var p in _programs) p.Lamps = -1;
        ShowLamps(LampsReaching(Vector3.Zero, float.PositiveInfinity));
    }

    /// <summary>Which of the lamps set reach a sphere (in raylib's space): a bit for each, in the order set.</summary>
    public int LampsReaching(Vector3 centre, float radius) =>
        LampsReaching(_pointPositions.AsSpan(0, _lampCount), _pointRanges.AsSpan(0, _lampCount), centre, radius);

    /// <summary>A bit for each lamp whose range reaches into the sphere; past its range a lamp adds no light.</summary>
    public static int LampsReaching(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> ranges, Vector3 centre, float radius)
    {
        int mask = 0;
        for (int i = 0; i < positions.Length && i < ranges.Length && i < 31; i++)
        {
            float r = ranges[i] + radius;
            if (Vector3.DistanceSquared(centre, positions[i]) < r * r) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>
    /// Lights the next draws with only these of the lamps set (bits as <see cref="LampsReaching"/>
    /// gives them). A lamp adds nothing past its range, so leaving out those that cannot reach a
    /// mesh changes no pixel of it; per pixel, each lamp left out is work saved at every pixel.
    /// </summary>
    public void ShowLamps(int mask)
    {
        mask &= (1 << _lampCount) - 1;
        ShownLamps = mask;
        int count = 0;
        for (int i = 0; i < _lampCount; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _somePositions[count] = _pointPositions[i];
            _someColors[count] = _pointColors[i];
            _someRanges[count] = _pointRanges[i];
            count++;
        }
        // Per corner one program counts its lamps as it goes; per pixel each count has its own.
        _current = _programs.Length == 1 ? _programs[0] : _programs[count];
        if (_current.Lamps == mask) return;
        _current.Lamps = mask;
        Set(_current, _current.PointCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        fixed (Vector3* p = _somePositions)
            Raylib.SetShaderValueV(_current.Shader, _current.PointPosition, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = _someColors)
            Raylib.SetShaderValueV(_current.Shader, _current.PointColor, c, ShaderUniformDataType.Vec3, count);
        fixed (float* r = _someRanges)
            Raylib.SetShaderValueV(_current.Shader, _current.PointRange, r, ShaderUniformDataType.Float, count);
    }

    public void SetGlow(float glow) => Set(_current, _current.Glow, glow, ShaderUniformDataType.Float);

    // Straight through a pointer: one native call per uniform, nothing for the marshaller to copy, every frame.
    private static void Set<T>(Program program, int location, T value, ShaderUniformDataType type) where T : unmanaged =>
        Raylib.SetShaderValue(program.Shader, location, &value, type);

    public void Dispose()
    {
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
    }
}
