using System.Numerics;
using Raylib_cs;

namespace Rendezvous.Desktop;

/// <summary>
/// Where the world is drawn when it is not drawn straight to the window: a picture a share of the
/// window's size (the render scale), stretched to fill it, and at High smoothed on the way, its
/// stair-stepped edges softened by a pass that looks at each pixel's neighbours. Software renderers
/// pay for every pixel, so a smaller picture is the cheapest frame there is, and the smoothing pass
/// costs a fraction of what four samples a pixel do. The text and panels are drawn on top at the
/// window's own size, so they stay sharp.
/// </summary>
public sealed class WorldTarget : IDisposable
{
    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The picture's see-through pieces left its alpha below one; the window shows it whole.
    // Smoothing reads the four neighbours straight (no filtering, the cheapest read there is) and,
    // where the brightness steps, blends the pixel with the two across the step: a stair edge
    // softens, a flat wall is left as it was.
    private const string Fragment =
        """
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
        #ifdef SMOOTH
        #ifdef STRETCHED
            // Drawn smaller than the window: filtered reads, so the stretch stays smooth too.
            vec3 centre = texture(texture0, uv).rgb;
            vec3 n = texture(texture0, uv + vec2(0.0, texel.y)).rgb;
            vec3 s = texture(texture0, uv - vec2(0.0, texel.y)).rgb;
            vec3 e = texture(texture0, uv + vec2(texel.x, 0.0)).rgb;
            vec3 w = texture(texture0, uv - vec2(texel.x, 0.0)).rgb;
        #else
            // Pixel for pixel: the window's pixel is the picture's (both stand bottom up), read
            // straight by its own position, with no sum from the texture coordinate to work out.
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 most = textureSize(texture0, 0) - 1;
            ivec2 up = ivec2(at.x, min(at.y + 1, most.y)), down = ivec2(at.x, max(at.y - 1, 0));
            ivec2 right = ivec2(min(at.x + 1, most.x), at.y), left = ivec2(max(at.x - 1, 0), at.y);
            vec3 centre = texelFetch(texture0, at, 0).rgb;
            vec3 n = texelFetch(texture0, up, 0).rgb;
            vec3 s = texelFetch(texture0, down, 0).rgb;
            vec3 e = texelFetch(texture0, right, 0).rgb;
            vec3 w = texelFetch(texture0, left, 0).rgb;
        #endif
            float lc = luma(centre), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float lo = min(lc, min(min(ln, ls), min(le, lw)));
            float hi = max(lc, max(max(ln, ls), max(le, lw)));
            float range = hi - lo;
            if (range > max(0.05, hi * 0.125))
            {
                float across = abs(ln + ls - 2.0 * lc);
                float along = abs(le + lw - 2.0 * lc);
                vec3 pair = across >= along ? (n + s) : (e + w);
                // The stronger the step against its neighbours, the more of them is mixed in.
                float k = clamp(abs((ln + ls + le + lw) * 0.25 - lc) / range * 1.6, 0.0, 1.0) * 0.5;
                centre = mix(centre, pair * 0.5, k);
            }
        #else
            vec3 centre = texture(texture0, uv).rgb;
        #endif
            finalColor = vec4(centre, 1.0);
        }
        """;

    // Plain, smoothed at the window's size, smoothed and stretched.
    private readonly Shader?[] _shaders = new Shader?[3];
    private readonly bool[] _tried = new bool[3];
    private readonly int[] _texelAt = new int[3];
    private RenderTexture2D _texture;
    private TextureFilter _filter;
    private bool _loaded;
    private int _width, _height;

    /// <summary>The size of the last picture drawn off the window, or the window's own when none was.</summary>
    public (int Width, int Height) LastSize { get; private set; }

    /// <summary>The width and height the world is drawn at in a window of this size at this scale.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale)
    {
        scale = Math.Clamp(float.IsFinite(scale) ? scale : 1f, 0.25f, 1f);
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    /// <summary>
    /// True when the window is a whole number of pictures wide and high alike: each picture pixel
    /// then becomes a square of window pixels, and reading the nearest one stretches it evenly.
    /// </summary>
    public static bool WholeMultiple(int width, int height, int windowWidth, int windowHeight) =>
        width > 0 && height > 0 && windowWidth % width == 0 && windowHeight % height == 0 && windowWidth / width == windowHeight / height;

    /// <summary>
    /// Starts drawing the world off the window when the scale or smoothing asks for it; false when
    /// the window itself is the better place (full size, no smoothing) or no picture could be made.
    /// </summary>
    public bool Begin(int windowWidth, int windowHeight, float scale, bool smooth)
    {
        LastSize = (windowWidth, windowHeight);
        var (width, height) = SizeFor(windowWidth, windowHeight, scale);
        if (!smooth && width == windowWidth && height == windowHeight) return false;
        if (!_loaded || width != _width || height != _height)
        {
            if (_loaded) Raylib.UnloadRenderTexture(_texture);
            _texture = Raylib.LoadRenderTexture(width, height);
            _loaded = Raylib.IsRenderTextureValid(_texture);
            if (!_loaded) return false;
            // Read clamped: a software renderer reads a wrapped picture whose size is no power of two the slow way.
            Raylib.SetTextureWrap(_texture.Texture, TextureWrap.Clamp);
            _filter = (TextureFilter)(-1);
            _width = width;
            _height = height;
        }
        // A software renderer pays for a filtered read about twice what it pays for the nearest
        // pixel, over every pixel of the window; the smoothing pass wants its reads filtered.
        var filter = !smooth && WholeMultiple(width, height, windowWidth, windowHeight) ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != _filter)
        {
            Raylib.SetTextureFilter(_texture.Texture, filter);
            _filter = filter;
        }
        LastSize = (width, height);
        Raylib.BeginTextureMode(_texture);
        return true;
    }

    /// <summary>Ends the picture and stretches it over the whole window.</summary>
    public unsafe void End(int windowWidth, int windowHeight, bool smooth)
    {
        Raylib.EndTextureMode();
        int variant = !smooth ? 0 : _width == windowWidth && _height == windowHeight ? 1 : 2;
        var shader = ShaderFor(variant);
        if (shader is { } s)
        {
            Raylib.BeginShaderMode(s);
            var texel = new Vector2(1f / _width, 1f / _height);
            Raylib.SetShaderValue(s, _texelAt[variant], &texel, ShaderUniformDataType.Vec2);
        }
        // The picture covers the window whole and opaque, so there is nothing under it to blend with;
        // left on, blending would read every window pixel back for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture stands upside down to the window: read it bottom up.
        Raylib.DrawTexturePro(_texture.Texture, new Rectangle(0, 0, _width, -_height),
            new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (shader is not null) Raylib.EndShaderMode();
    }

    private Shader? ShaderFor(int i)
    {
        if (!_tried[i])
        {
            _tried[i] = true;
            string defines = i switch { 1 => "#define SMOOTH\n", 2 => "#define SMOOTH\n#define STRETCHED\n", _ => "" };
            var shader = Raylib.LoadShaderFromMemory(Vertex, "#version 330\n" + defines + Fragment);
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
            {
                _shaders[i] = shader;
                _texelAt[i] = Raylib.GetShaderLocation(shader, "texel");
            }
        }
        return _shaders[i];
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_texture);
        _loaded = false;
        foreach (var shader in _shaders)
            if (shader is { } s) Raylib.UnloadShader(s);
    }
}
