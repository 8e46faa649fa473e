using System.Numerics;
using Raylib_cs;

namespace Rendezvous.Desktop;

/// <summary>
/// The sky as one pass over the pixels the world left empty: the colour of each comes from the
/// direction it looks in, the horizon's low down, deeper overhead, and the sun's disc with a soft
/// glow round it where the scene's sun shines from. Directions are in the game's own space.
/// </summary>
public sealed unsafe class SkyShader : IDisposable
{
    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform vec3 forward;
        uniform vec3 upSpan;
        uniform vec3 rightSpan;
        // The unnormalised direction is straight across the screen, so it is worked out at the corners.
        out vec3 look;
        void main()
        {
            look = forward + upSpan * vertexTexCoord.y + rightSpan * vertexTexCoord.x;
            // At the far end of the depth range: only pixels nothing was drawn on take the sky.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string Fragment =
        """
        #version 330
        in vec3 look;
        uniform vec3 horizon;
        uniform vec3 zenith;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 ray = normalize(look);
            float height = clamp(ray.y, 0.0, 1.0);
            vec3 color = mix(horizon, zenith, sqrt(height));
            float toward = max(dot(ray, toSun), 0.0);
            // Farther than this from the sun its glow is under a 500th: most of the sky skips it.
            if (toward > 0.88)
            {
                float disc = smoothstep(0.9993, 0.9996, toward);
                float glow = pow(toward, 48.0) * 0.35;
                color = mix(color, min(sunColor * 0.45 + vec3(0.55), vec3(1.0)), disc * step(0.001, dot(sunColor, sunColor)));
                color += sunColor * glow;
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    private readonly int _forward, _upSpan, _rightSpan, _horizon, _zenith, _toSun, _sunColor;

    private SkyShader(Shader shader)
    {
        Shader = shader;
        _forward = Raylib.GetShaderLocation(shader, "forward");
        _upSpan = Raylib.GetShaderLocation(shader, "upSpan");
        _rightSpan = Raylib.GetShaderLocation(shader, "rightSpan");
        _horizon = Raylib.GetShaderLocation(shader, "horizon");
        _zenith = Raylib.GetShaderLocation(shader, "zenith");
        _toSun = Raylib.GetShaderLocation(shader, "toSun");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
    }

    public Shader Shader { get; }

    public static SkyShader? TryLoad()
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new SkyShader(shader);
    }

    /// <summary>The view (forward, and the spans to the screen's top and right edge at unit distance) and the sky's colours.</summary>
    public void Set(Vector3 forward, Vector3 upSpan, Vector3 rightSpan, Vector3 horizon, Vector3 zenith, Vector3 toSun, Vector3 sunColor)
    {
        Set(_forward, forward);
        Set(_upSpan, upSpan);
        Set(_rightSpan, rightSpan);
        Set(_horizon, horizon);
        Set(_zenith, zenith);
        Set(_toSun, toSun);
        Set(_sunColor, sunColor);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
