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

    // The shared lighting, written once for both paths: per pixel it runs in the fragment shader,
    // per corner in the vertex shader. SHINE adds the sun's highlight.
    private const string Lighting =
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

        vec3 shade(vec3 position, vec3 n)
        {
            vec3 base = colDiffuse.rgb;
            vec3 toSun = -normalize(sunDirection);
            float sun = max(dot(n, toSun), 0.0);
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * sun;
        #ifdef SHINE
            vec3 toEye = normalize(viewPos - position);
            vec3 halfway = normalize(toSun + toEye);
            vec3 shine = sunColor * (sun > 0.0 ? pow(max(dot(n, halfway), 0.0), 32.0) : 0.0) * specularStrength;
        #else
            vec3 shine = vec3(0.0);
        #endif

            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPosition[i] - position;
                float dist = length(d);
                float k = clamp(1.0 - (dist * dist) / (pointRange[i] * pointRange[i]), 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * k * k;
            }

            vec3 color = mix(base * light + shine, base, clamp(glow, 0.0, 1.0));

            float distance = length(viewPos - position);
            float fog = 1.0 - exp(-(distance * fogDensity) * (distance * fogDensity));
            return mix(color, fogColor, clamp(fog, 0.0, 1.0));
        }
        """;

    private const string PixelVertex =
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PixelFragment =
        """
        in vec3 fragPosition;
        in vec3 fragNormal;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(shade(fragPosition, normalize(fragNormal)), colDiffuse.a);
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

    private readonly int _viewPos, _sunDirection, _sunColor, _skyAmbient, _groundAmbient, _pointCount,
        _pointPosition, _pointColor, _pointRange, _glow, _fogColor, _fogDensity, _specular;
    private readonly Vector3[] _pointPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    private readonly float[] _pointRanges = new float[MaxPointLights];
    private readonly Vector3[] _maskPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] _maskColors = new Vector3[MaxPointLights];
    private readonly float[] _maskRanges = new float[MaxPointLights];
    private int _lampCount, _mask;

    private LitShader(Shader shader)
    {
        Shader = shader;
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
        _pointCount = Raylib.GetShaderLocation(shader, "pointCount");
        _pointPosition = Raylib.GetShaderLocation(shader, "pointPosition");
        _pointColor = Raylib.GetShaderLocation(shader, "pointColor");
        _pointRange = Raylib.GetShaderLocation(shader, "pointRange");
        _glow = Raylib.GetShaderLocation(shader, "glow");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        _specular = Raylib.GetShaderLocation(shader, "specularStrength");
    }

    public Shader Shader { get; }

    /// <summary>Compiles one lighting path; null when the driver refuses it, so the caller can fall back.</summary>
    public static LitShader? TryLoad(LightingPath path)
    {
        const string Version = "#version 330\n";
        string defines = path == LightingPath.Pixel ? "#define SHINE\n" : "";
        string vertex, fragment;
        if (path == LightingPath.Corner)
        {
            vertex = Version + defines + Lighting + CornerVertex;
            fragment = Version + CornerFragment;
        }
        else
        {
            vertex = Version + PixelVertex;
            fragment = Version + defines + Lighting + PixelFragment;
        }
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new LitShader(shader);
    }

    public void SetView(Vector3 eye, Vector3 fogColor, float fogDensity, float specular)
    {
        Set(_viewPos, eye, ShaderUniformDataType.Vec3);
        Set(_fogColor, fogColor, ShaderUniformDataType.Vec3);
        Set(_fogDensity, fogDensity, ShaderUniformDataType.Float);
        Set(_specular, specular, ShaderUniformDataType.Float);
    }

    public void SetSun(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground)
    {
        Set(_sunDirection, direction, ShaderUniformDataType.Vec3);
        Set(_sunColor, color, ShaderUniformDataType.Vec3);
        Set(_skyAmbient, sky, ShaderUniformDataType.Vec3);
        Set(_groundAmbient, ground, ShaderUniformDataType.Vec3);
    }

    public void SetPointLight(int index, Vector3 position, Vector3 color, float range)
    {
        _pointPositions[index] = position;
        _pointColors[index] = color;
        _pointRanges[index] = MathF.Max(range, 0.01f);
    }

    /// <summary>
    /// Lights a draw with only the lamps of the set ones that <paramref name="mask"/> names (bit i,
    /// lamp i): a lamp adds nothing past its range, so one whose reach misses a piece is left out of
    /// the corners' sums; the picture is the same and the corners cost less.
    /// </summary>
    public void SetLampMask(int mask)
    {
        mask &= (1 << _lampCount) - 1;
        if (mask == _mask) return;
        _mask = mask;
        int n = 0;
        for (int i = 0; i < _lampCount; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _maskPositions[n] = _pointPositions[i];
            _maskColors[n] = _pointColors[i];
            _maskRanges[n] = _pointRanges[i];
            n++;
        }
        Upload(n, _maskPositions, _maskColors, _maskRanges);
    }

    public void SetPointLightCount(int count)
    {
        _lampCount = count;
        _mask = (1 << count) - 1;
        Upload(count, _pointPositions, _pointColors, _pointRanges);
    }

    private void Upload(int count, Vector3[] pointPositions, Vector3[] pointColors, float[] pointRanges)
    {
        Set(_pointCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        fixed (Vector3* positions = pointPositions)
            Raylib.SetShaderValueV(Shader, _pointPosition, positions, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* colors = pointColors)
            Raylib.SetShaderValueV(Shader, _pointColor, colors, ShaderUniformDataType.Vec3, count);
        fixed (float* ranges = pointRanges)
            Raylib.SetShaderValueV(Shader, _pointRange, ranges, ShaderUniformDataType.Float, count);
    }

    public void SetGlow(float glow) => Set(_glow, glow, ShaderUniformDataType.Float);

    // Straight through a pointer: one native call per uniform, nothing for the marshaller to copy, every frame.
    private void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged =>
        Raylib.SetShaderValue(Shader, location, &value, type);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
