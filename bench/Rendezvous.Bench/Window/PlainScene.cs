/*
 * Replays a recorded frame in a raylib window over and over and prints how long it took. Run does
 * everything in order: open the window, upload the meshes, build the shaders, loop over the
 * frames, report, unload. What stays the same for the whole run (sun, fog, sky, texel size) is
 * sent once when a shader is loaded; glow and colour go with each mesh, and lamps only when a
 * program's set changes. Inside a frame the world is drawn first, into the window or a picture,
 * then the picture is stretched over the window, then the labels and interface go on top. Shaders,
 * meshes and textures need the open window, so they are made after it opens and dropped before it
 * closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rendezvous.Desktop;
using RColor = Raylib_cs.Color;
using StepKind = Rendezvous.Desktop.SceneRenderer.StepKind;

namespace Rendezvous.Bench;

/// <summary>
/// The yardstick for the window benchmark: raylib alone doing a frame's work as the game recorded
/// it (the same meshes, corner for corner, matrices, order, camera and clip planes, window size and
/// multisampling), lit by plain shaders of its own with the same light model each draw used: a sun,
/// a sky and ground ambient, the lamps, glow and fog, per corner or per pixel with the sun's
/// highlight; the same shadows in one batch, a sky pass over the empty pixels, the world into a
/// picture of the same size when the game drew it off the window, stretched back with the same
/// kind of edge-softening pass where the game smoothed, and the labels and interface drawn over it
/// with raylib's own shapes and text at the same sizes. Its frame time is what that work costs
/// raylib on this machine; the game's, over it, is what the game adds. With <c>every</c> it also
/// draws every mesh culling left out.
/// </summary>
public static unsafe class PlainScene
{
    /// <summary>
    /// Put in front of CornerVs, which calls lit() once a corner. A lamp fades to nothing at its
    /// range: at half the range k is 1 - 0.25 = 0.75, and squared it gives 0.5625 of the lamp's
    /// light. Glow moves the result towards the bare colour, and fog comes last so that it covers
    /// glowing things too. Each array holds four lamps, the same limit SetLamps and Pixel keep.
    /// </summary>
    private const string Light =
        """
        uniform vec4 colDiffuse;
        uniform vec3 eye;
        uniform vec3 sunDir;
        uniform vec3 sunCol;
        uniform vec3 sky;
        uniform vec3 ground;
        uniform int lamps;
        uniform vec3 lampAt[4];
        uniform vec3 lampCol[4];
        uniform float lampRange[4];
        uniform float glow;
        uniform vec3 fogCol;
        uniform float fogDensity;
        uniform float shine;

        vec3 lit(vec3 p, vec3 n)
        {
            vec3 l = -normalize(sunDir);
            float d = max(dot(n, l), 0.0);
            vec3 c = mix(ground, sky, n.y * 0.5 + 0.5) + sunCol * d;
            vec3 s = vec3(0.0);
            if (shine > 0.0 && d > 0.0) s = sunCol * pow(max(dot(n, normalize(l + normalize(eye - p))), 0.0), 32.0) * shine;
            for (int i = 0; i < 4; i++)
            {
                if (i >= lamps) break;
                vec3 t = lampAt[i] - p;
                float r = length(t);
                float k = clamp(1.0 - r * r / (lampRange[i] * lampRange[i]), 0.0, 1.0);
                c += lampCol[i] * max(dot(n, t / max(r, 1e-4)), 0.0) * k * k;
            }
            vec3 col = mix(colDiffuse.rgb * c + s, colDiffuse.rgb, clamp(glow, 0.0, 1.0));
            float f = length(eye - p) * fogDensity;
            return mix(col, fogCol, clamp(1.0 - exp(-f * f), 0.0, 1.0));
        }
        """;

    /// <summary>
    /// The names vertexPosition, vertexNormal, mvp, matModel, matNormal and colDiffuse are the ones
    /// raylib looks up by itself and fills in DrawMesh; with another name the value would never
    /// arrive.
    /// </summary>
    private const string CornerVs =
        """
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec4 shade;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            shade = vec4(lit(p, normalize(vec3(matNormal * vec4(vertexNormal, 0.0)))), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CornerFs = "in vec4 shade; out vec4 finalColor; void main() { finalColor = shade; }";

    // Per pixel as the game's High does it: the ambient, the sun on the face, the glow and the fog
    // at the corners, blended; the sun's highlight and the lamps that reach the mesh at each pixel,
    // with a program for each number of lamps so no pixel runs a pass for a lamp that is not there.
    private const string PixelUniforms =
        """
        uniform vec4 colDiffuse;
        uniform vec3 eye; uniform vec3 sunDir; uniform vec3 sunCol; uniform vec3 sky; uniform vec3 ground;
        uniform vec3 lampAt[4]; uniform vec3 lampCol[4]; uniform float lampRange[4];
        uniform float glow; uniform vec3 fogCol; uniform float fogDensity; uniform float shine;
        """;

    /// <summary>
    /// keep is the share of the pixel's own light that glow and fog leave over. With glow 0.5 and
    /// fog 0.2 it is 0.5 * 0.8 = 0.4, and PixelFs scales the highlight and lamps by it, because
    /// base already has glow and fog mixed in. sunDir is used as it comes, so it has to have length
    /// one.
    /// </summary>
    private const string PixelVs =
        """
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 n; out vec3 toEye; out vec3 base; out float keep;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float g = clamp(glow, 0.0, 1.0);
            float f = length(eye - p) * fogDensity;
            float fog = clamp(1.0 - exp(-f * f), 0.0, 1.0);
            vec3 c = mix(ground, sky, n.y * 0.5 + 0.5) + sunCol * max(dot(n, -sunDir), 0.0);
            base = mix(mix(colDiffuse.rgb * c, colDiffuse.rgb, g), fogCol, fog);
            keep = (1.0 - g) * (1.0 - fog);
            toEye = eye - p;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Five squarings raise h to the 32nd power, the exponent lit() uses, without a pow. The
    /// position is not passed on but worked back as eye minus toEye. LAMPS is set by a #define
    /// ahead of this text, and with 0 the loop does nothing.
    /// </summary>
    private const string PixelFs =
        """
        in vec3 n; in vec3 toEye; in vec3 base; in float keep;
        out vec4 finalColor;
        void main()
        {
            vec3 m = normalize(n);
            vec3 l = -sunDir;
            float h = max(dot(m, normalize(l + normalize(toEye))), 0.0);
            h *= h; h *= h; h *= h; h *= h; h *= h;
            vec3 add = sunCol * (dot(m, l) > 0.0 ? h * shine : 0.0);
            vec3 p = eye - toEye;
            for (int i = 0; i < LAMPS; i++)
            {
                vec3 t = lampAt[i] - p;
                float r2 = dot(t, t);
                float k = clamp(1.0 - r2 / (lampRange[i] * lampRange[i]), 0.0, 1.0);
                add += colDiffuse.rgb * lampCol[i] * (max(dot(m, t), 0.0) * inversesqrt(max(r2, 1e-8)) * k * k);
            }
            finalColor = vec4(base + add * keep, colDiffuse.a);
        }
        """;

    /// <summary>
    /// The corners are already in screen space, so no matrix is applied. Depth 1.0 is the farthest
    /// there is: the sky passes raylib's less-or-equal test only where no mesh has written a nearer
    /// depth, which is why it can come after the solid world.
    /// </summary>
    private const string SkyVs =
        """
        in vec3 vertexPosition; in vec2 vertexTexCoord;
        out vec2 at;
        void main() { at = vertexTexCoord; gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    /// <summary>
    /// at runs from -1 to 1 across the screen, so the middle looks along ahead and the edges add a
    /// full upward or across. The square root makes the colour change fastest near the horizon: a
    /// height of 0.25 is already halfway to high. The step on sunCol drops the sun's disc when the
    /// sun is black, since the disc's colour has a fixed 0.55 in it.
    /// </summary>
    private const string SkyFs =
        """
        in vec2 at;
        uniform vec3 ahead; uniform vec3 upward; uniform vec3 across;
        uniform vec3 low; uniform vec3 high; uniform vec3 sunward; uniform vec3 sunCol;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(ahead + upward * at.y + across * at.x);
            vec3 c = mix(low, high, sqrt(clamp(d.y, 0.0, 1.0)));
            float t = max(dot(d, sunward), 0.0);
            c = mix(c, min(sunCol * 0.45 + vec3(0.55), vec3(1.0)), smoothstep(0.9993, 0.9996, t) * step(0.001, dot(sunCol, sunCol)));
            finalColor = vec4(c + sunCol * pow(t, 48.0) * 0.35, 1.0);
        }
        """;

    /// <summary>
    /// Used under DrawTexturePro, so the corners are window pixels and mvp is raylib's flat
    /// projection.
    /// </summary>
    private const string PictureVs =
        """
        in vec3 vertexPosition; in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 at;
        void main() { at = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Five reads a pixel and a blend across the step where the brightness changes: the same work
    // as any cheap edge-softening pass; filtered reads when the picture is stretched.
    private const string PictureFs =
        """
        in vec2 at;
        uniform sampler2D texture0;
        uniform vec2 step1;
        out vec4 finalColor;
        float y(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
        #ifdef STRETCHED
            vec3 m = texture(texture0, at).rgb;
            vec3 u = texture(texture0, at + vec2(0.0, step1.y)).rgb;
            vec3 d = texture(texture0, at - vec2(0.0, step1.y)).rgb;
            vec3 r = texture(texture0, at + vec2(step1.x, 0.0)).rgb;
            vec3 l = texture(texture0, at - vec2(step1.x, 0.0)).rgb;
        #else
            ivec2 p = ivec2(at / step1);
            ivec2 top = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 u = texelFetch(texture0, clamp(p + ivec2(0, 1), ivec2(0), top), 0).rgb;
            vec3 d = texelFetch(texture0, clamp(p - ivec2(0, 1), ivec2(0), top), 0).rgb;
            vec3 r = texelFetch(texture0, clamp(p + ivec2(1, 0), ivec2(0), top), 0).rgb;
            vec3 l = texelFetch(texture0, clamp(p - ivec2(1, 0), ivec2(0), top), 0).rgb;
        #endif
            float ym = y(m), yu = y(u), yd = y(d), yr = y(r), yl = y(l);
            float lo = min(ym, min(min(yu, yd), min(yr, yl)));
            float hi = max(ym, max(max(yu, yd), max(yr, yl)));
            if (hi - lo > max(0.05, hi * 0.125))
            {
                vec3 pair = abs(yu + yd - 2.0 * ym) >= abs(yr + yl - 2.0 * ym) ? u + d : r + l;
                m = mix(m, pair * 0.5, clamp(abs((yu + yd + yr + yl) * 0.25 - ym) / (hi - lo) * 1.6, 0.0, 1.0) * 0.5);
            }
            finalColor = vec4(m, 1.0);
        }
        """;

    /// <summary>
    /// GLSL wants the version ahead of everything but blanks and comments, so each source is put
    /// together as this, then any #define, then the body.
    /// </summary>
    private const string Version = "#version 330\n";

    /// <summary>
    /// Gives 0 after a run, and 1 when the window does not open or a lighting shader does not
    /// build. Closing the window ends the loop early and still reports and unloads.
    /// </summary>
    public static int Run(DrawListFile list, int frames, bool every, bool uncapped, string? shot = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags count only if set before InitWindow; multisampling is chosen when the window's
        // surface is made and cannot be added later.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (list.Multisampling ? ConfigFlags.Msaa4xHint : 0));
        int width = list.Width, height = list.Height;
        Raylib.InitWindow(width, height, "raylib");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(uncapped ? 0 : 60);

        // The very meshes the game drew, corner for corner.
        var meshes = new Dictionary<uint, Mesh>();
        // The keys are the ids from the recorded run, which the steps use; raylib gives the
        // uploaded mesh a new id of its own.
        foreach (var data in list.Meshes.Values) meshes[data.Id] = Upload(data);

        // The lit shaders for each path the frame used, set as the game set its own: per corner one
        // with every lamp; per pixel one for each number of lamps.
        var corner = default(Lit);
        // The index is the number of lamps, 0 to 4. A slot never loaded keeps shader id 0, which
        // the unloading below tests for, as it does for corner.
        var pixel = new Lit[5];
        var allLamps = new Dictionary<LightingPath, DrawListFile.Light>();
        foreach (var light in list.Lights)
        {
            allLamps[light.Path] = light;
            if (light.Path == LightingPath.Corner)
            {
                if (Load(Version + Light + CornerVs, Version + CornerFs, light) is not { } c) return Failed();
                corner = c;
                // Corner programs get all lamps once, here. Their draws do not look at the step's
                // lamp mask.
                SetLamps(c.Shader, light, -1);
                continue;
            }
            for (int lamps = 0; lamps <= 4; lamps++)
            {
                string count = $"#define LAMPS {lamps.ToString(CultureInfo.InvariantCulture)}\n";
                if (Load(Version + count + PixelUniforms + PixelVs, Version + count + PixelUniforms + PixelFs, light) is not { } p) return Failed();
                pixel[lamps] = p;
            }
        }
        // For each pixel program, the lamp mask it was last sent. Real masks run from 0 to 15, so
        // the starting value matches none and the first use of a program always sends its lamps.
        var shown = new int[5];
        Array.Fill(shown, int.MinValue);
        // raylib's own unlit shader, for steps without a light. It belongs to raylib and is not
        // unloaded here.
        var flat = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        var material = Raylib.LoadMaterialDefault();

        var sky = Raylib.LoadShaderFromMemory(Version + SkyVs, Version + SkyFs);
        SetSky(sky, list.Sky);
        var picture = list.Picture;
        // Compared with the recorded window size; it picks filtered reads in PictureFs over
        // fetching exact pixels, which only line up when the sizes are equal.
        bool stretched = picture.Width != width || picture.Height != height;
        var target = picture.OffWindow ? Raylib.LoadRenderTexture(picture.Width, picture.Height) : default;
        if (picture.OffWindow) Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Shader? smooth = null;
        // Smoothing reads the finished world as a texture, so it is possible only when the world
        // went into a picture.
        if (picture.OffWindow && picture.Smoothed)
        {
            var s = Raylib.LoadShaderFromMemory(Version + PictureVs, Version + (stretched ? "#define STRETCHED\n" : "") + PictureFs);
            // The size of one picture pixel in texture coordinates, 1/640 = 0.0015625 for a
            // picture 640 wide. PictureFs uses it to step to its neighbours and to turn
            // coordinates back into whole pixels.
            var texel = new Vector2(1f / picture.Width, 1f / picture.Height);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "step1"), &texel, ShaderUniformDataType.Vec2);
            smooth = s;
        }
        var font = Raylib.GetFontDefault();
        // Drawn for every picture call of the interface, whatever it showed: the file holds where
        // a picture goes, not its pixels.
        var image = Raylib.GenImageChecked(256, 256, 32, 32, RColor.White, RColor.Gray);
        var pictureTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);

        // Every mesh: what culling left out is drawn along with the rest of the solid world, before the shadows.
        var steps = list.Steps.ToList();
        if (every)
        {
            // The first step that is not a solid mesh. With two solid meshes, then shadows and
            // sky, it is 2, and the extra meshes go in as steps 2 onwards. When all steps are
            // solid meshes FindIndex gives -1 and they go at the end.
            int at = steps.FindIndex(s => s.Kind != StepKind.Mesh || s.Color.A < 255);
            LightingPath? main = list.Lights.Count > 0 ? list.Lights[0].Path : null;
            // Each left-out mesh is given the frame's first light in place of whatever it was
            // recorded with, or none if the frame had no light. Its lamp mask is kept.
            steps.InsertRange(at < 0 ? steps.Count : at, list.LeftOut.Select(s => s with { Light = main }));
        }
        var items = steps.ToArray();
        int meshCount = items.Count(s => s.Kind == StepKind.Mesh);

        var stats = new FrameStats(frames);
        // Started after all the loading, so the seconds printed cover the frames alone.
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            if (picture.OffWindow) Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(picture.Clear);
            // BeginMode3D builds its projection from these planes, so they must be set before it.
            Rlgl.SetClipPlanes(picture.Near, picture.Far);
            Raylib.BeginMode3D(list.Camera);
            // The game's space is mirrored into raylib's, which turns its triangles over.
            Rlgl.SetCullFace(0);
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var step = ref items[i];
                switch (step.Kind)
                {
                    case StepKind.Mesh:
                        // Stays null when the step has no light or its path's shader was never
                        // loaded, and the mesh is then drawn unlit.
                        Lit? lit = step.Light switch
                        {
                            LightingPath.Corner when corner.Shader.Id != 0 => corner,
                            LightingPath.Pixel when allLamps.TryGetValue(LightingPath.Pixel, out var l) => Pixel(pixel, shown, l, step.Lamps),
                            _ => null,
                        };
                        if (lit is { } chosen)
                        {
                            material.Shader = chosen.Shader;
                            // A uniform keeps its value from draw to draw, so glow is sent even
                            // when it is 0; otherwise a mesh would take on the glow of the one
                            // before.
                            float g = step.Glow;
                            Raylib.SetShaderValue(chosen.Shader, chosen.Glow, &g, ShaderUniformDataType.Float);
                        }
                        else material.Shader = flat;
                        // DrawMesh sends this colour on as colDiffuse, so it has to be set before
                        // each draw.
                        material.Maps[(int)MaterialMapIndex.Albedo].Color = step.Color;
                        // The step's mesh id must have an entry in the list; one without throws
                        // here.
                        Raylib.DrawMesh(meshes[step.Mesh], material, step.Model);
                        break;
                    case StepKind.Shadows:
                        DrawShadows(list.ShadowCorners);
                        break;
                    case StepKind.Sky:
                        DrawSky(sky);
                        break;
                }
            }
            Raylib.EndMode3D();
            // Back to raylib's usual side, or the flat shapes that follow would be culled.
            // EndMode3D has already sent out what was still waiting in the batch.
            Rlgl.SetCullFace(1);
            if (picture.OffWindow)
            {
                Raylib.EndTextureMode();
                if (smooth is { } s) Raylib.BeginShaderMode(s);
                // OpenGL keeps a render texture's rows from the bottom up, so the negative source
                // height turns the picture the right way.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RColor.White);
                if (smooth is not null) Raylib.EndShaderMode();
            }
            // The labels come first so that the interface covers them.
            DrawCalls(list.Labels, font, pictureTexture);
            DrawCalls(list.Ui, font, pictureTexture);
            if (f == frames - 1 && shot is not null)
            {
                // The shapes drawn so far may still be waiting in raylib's batch; without sending
                // them the screenshot would lack the last of them. It is taken before EndDrawing
                // swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                Raylib.TakeScreenshot(shot);
            }
            Raylib.EndDrawing();
            // EndDrawing has just worked out this frame's time. The first frame is skipped because
            // its time is counted from the opening of the window and so includes the loading.
            if (f > 0) stats.Add(Raylib.GetFrameTime());
        }
        double elapsed = clock.Elapsed.TotalSeconds;
        Console.Out.WriteLine($"plain raylib: {meshCount} meshes{(every ? " (every one)" : "")}, {string.Join(" and ", list.Lights.Select(l => $"{l.Path} light with {l.Lamps.Count} lamps"))}" +
            $"{(list.Multisampling ? ", 4x multisampling" : "")}, {list.ShadowCorners.Count / 3} shadow triangles, world at {picture.Width}x{picture.Height}{(picture.OffWindow ? " off the window" : "")}{(smooth is not null ? " smoothed" : "")}, " +
            $"{list.Labels.Count + list.Ui.Count} interface calls, {width}x{height}, {frames} frames in {elapsed:0.00} s{stats.Describe()}");
        foreach (var mesh in meshes.Values) Raylib.UnloadMesh(mesh);
        // UnloadMaterial also unloads the material's shader unless it is the default one. Without
        // this line the last lit shader used would be unloaded twice.
        material.Shader = flat;
        if (corner.Shader.Id != 0) Raylib.UnloadShader(corner.Shader);
        foreach (var p in pixel) if (p.Shader.Id != 0) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(sky);
        if (smooth is { } loaded) Raylib.UnloadShader(loaded);
        if (picture.OffWindow) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadTexture(pictureTexture);
        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// A program with the place of its glow uniform, looked up once at loading because glow is sent
    /// for each mesh. A default value has shader id 0 and means not loaded.
    /// </summary>
    private readonly record struct Lit(Shader Shader, int Glow);

    /// <summary>
    /// Closing the window gives up the graphics context, and with it the meshes and shaders already
    /// uploaded.
    /// </summary>
    private static int Failed()
    {
        Console.Error.WriteLine("plain raylib: a plain lighting shader did not compile");
        Raylib.CloseWindow();
        return 1;
    }

    /// <summary>
    /// Builds a program and sends it everything about the light but the lamps, which are left to
    /// SetLamps. Gives null when it does not build.
    /// </summary>
    private static Lit? Load(string vertex, string fragment, DrawListFile.Light light)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib hands back its default shader when a program fails to compile. That one is valid,
        // so the id has to be compared too.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        SetLight(shader, light);
        return new Lit(shader, Raylib.GetShaderLocation(shader, "glow"));
    }

    // The program for as many lamps as the draw was lit by, sent those lamps when they differ from the last it had.
    private static Lit Pixel(Lit[] programs, int[] shown, DrawListFile.Light light, int mask)
    {
        // One bit for each lamp there is, up to four: three lamps give (1 << 3) - 1 = 7.
        int all = (1 << Math.Min(light.Lamps.Count, 4)) - 1;
        // A negative mask means every lamp. Bits for lamps the light does not have are dropped:
        // with three lamps, mask 10 (lamps 1 and 3) becomes 2, one lamp. This also keeps the count
        // within the five programs.
        mask = mask < 0 ? all : mask & all;
        int count = System.Numerics.BitOperations.PopCount((uint)mask);
        var lit = programs[count];
        // The memory is per program, since uniforms belong to a program. Masks 1, 3, 1 in a row
        // send lamps twice: the third draw finds program 1 still holding mask 1. Masks 1, 2, 1
        // share program 1 and send each time.
        if (shown[count] != mask)
        {
            shown[count] = mask;
            SetLamps(lit.Shader, light, mask);
        }
        return lit;
    }

    /// <summary>
    /// The lamps the mask picks are packed to the front of the arrays, so mask 5 puts lamps 0 and 2
    /// in places 0 and 1, where the shader's loop looks for them. A negative mask takes the first
    /// four.
    /// </summary>
    private static void SetLamps(Shader shader, DrawListFile.Light light, int mask)
    {
        var chosen = light.Lamps.Take(4).Where((_, i) => mask < 0 || (mask & (1 << i)) != 0).ToArray();
        int count = chosen.Length;
        // Only the corner shader has this uniform. In the pixel programs the lookup gives -1 and
        // nothing is set, as their count is fixed when they are compiled.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lamps"), &count, ShaderUniformDataType.Int);
        if (count == 0) return;
        var at = chosen.Select(l => l.Position).ToArray();
        var colour = chosen.Select(l => l.Color).ToArray();
        var range = chosen.Select(l => l.Range).ToArray();
        fixed (Vector3* p = at) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampAt"), p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* p = colour) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampCol"), p, ShaderUniformDataType.Vec3, count);
        fixed (float* p = range) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampRange"), p, ShaderUniformDataType.Float, count);
    }

    /// <summary>
    /// Builds a raylib mesh from the file's arrays. The memory allotted here belongs to the mesh,
    /// which keeps it after the upload until UnloadMesh frees both sides.
    /// </summary>
    private static Mesh Upload(DrawListFile.MeshData data)
    {
        int corners = data.Positions.Length / 3;
        var mesh = new Mesh(corners, data.Triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        data.Positions.CopyTo(new Span<float>(mesh.Vertices, corners * 3));
        data.Normals.AsSpan(0, Math.Min(data.Normals.Length, corners * 3)).CopyTo(new Span<float>(mesh.Normals, corners * 3));
        new Span<float>(mesh.TexCoords, corners * 2).Clear();
        if (data.Indices is { } indices)
        {
            mesh.AllocIndices();
            indices.CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void DrawShadows(List<(Vector3 At, byte Alpha)> corners)
    {
        // rlgl gathers corners and draws them later with whatever state holds then. The batch is
        // sent out before the state changes, so earlier shapes keep theirs, and again after the
        // corners, so the shadows are drawn before the state is put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The shadows are still tested against the world's depth but leave none of their own, so
        // overlapping ones do not cut each other out and the sky pass sees only what the meshes
        // wrote.
        Rlgl.DisableDepthMask();
        Rlgl.Begin(0x0004);
        foreach (var (at, alpha) in corners)
        {
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.Vertex3f(at.X, at.Y, at.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// One quad over the whole view, drawn inside the 3D mode for its depth test. Culling is off so
    /// that the winding does not matter, and comes back on only after EndShaderMode has sent the
    /// quad out with the sky's shader.
    /// </summary>
    private static void DrawSky(Shader sky)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The texture coordinate is set before each corner because rlgl attaches the current one
        // when the corner is added. It repeats the screen position, which SkyFs needs to find the
        // pixel's direction.
        Rlgl.TexCoord2f(-1, -1); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, -1); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(-1, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The interface's calls with raylib's own shapes, and its text in raylib's own font at the same size.</summary>
    private static void DrawCalls(List<DrawListFile.UiCall> calls, Font font, Texture2D picture)
    {
        // Whether a clip is open. An EndScissor without a Scissor before it is passed over.
        bool clipping = false;
        foreach (var c in calls)
        {
            var n = c.Numbers;
            // Built from the first four numbers of every call, but used only by the kinds that are
            // rectangles; for the others those numbers mean a centre, ends or sizes.
            var rect = new Rectangle(n[0], n[1], n[2], n[3]);
            switch (c.Kind)
            {
                case UiPaint.Kind.Rect: Raylib.DrawRectangleRec(rect, c.Color); break;
                case UiPaint.Kind.Rounded: Raylib.DrawRectangleRounded(rect, n[4], c.Segments, c.Color); break;
                case UiPaint.Kind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(rect, n[4], c.Segments, n[5], c.Color); break;
                case UiPaint.Kind.Lines: Raylib.DrawRectangleLinesEx(rect, n[4], c.Color); break;
                case UiPaint.Kind.Sector: Raylib.DrawCircleSector(new Vector2(n[0], n[1]), n[2], n[3], n[4], c.Segments, c.Color); break;
                case UiPaint.Kind.Ring: Raylib.DrawRing(new Vector2(n[0], n[1]), n[2], n[3], n[4], n[5], c.Segments, c.Color); break;
                case UiPaint.Kind.Line: Raylib.DrawLineEx(new Vector2(n[0], n[1]), new Vector2(n[2], n[3]), n[4], c.Color); break;
                case UiPaint.Kind.Text:
                    // The numbers are the position, the size and the spacing. The array is pinned
                    // because raylib reads the codepoints through a pointer.
                    fixed (int* glyphs = c.Glyphs) Raylib.DrawTextCodepoints(font, glyphs, c.Glyphs.Length, new Vector2(n[0], n[1]), n[2], n[3], c.Color);
                    break;
                case UiPaint.Kind.Scissor: Raylib.BeginScissorMode((int)n[0], (int)n[1], (int)n[2], (int)n[3]); clipping = true; break;
                case UiPaint.Kind.EndScissor: if (clipping) Raylib.EndScissorMode(); clipping = false; break;
                case UiPaint.Kind.Picture: Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height), rect, Vector2.Zero, 0, RColor.White); break;
            }
        }
        // A list that ends with its clip open would otherwise cut off whatever is drawn next, such
        // as the interface after the labels.
        if (clipping) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Sent once, since the recorded sky is the same in every frame of the run.
    /// </summary>
    private static void SetSky(Shader shader, SceneRenderer.DrawnSky sky)
    {
        SetVec3(shader, "ahead", sky.Forward);
        SetVec3(shader, "upward", sky.UpSpan);
        SetVec3(shader, "across", sky.RightSpan);
        SetVec3(shader, "low", sky.Horizon);
        SetVec3(shader, "high", sky.Zenith);
        SetVec3(shader, "sunward", sky.ToSun);
        SetVec3(shader, "sunCol", sky.SunColor);
    }

    /// <summary>
    /// v is this method's own copy on the stack, so its address can be taken without pinning. A
    /// name the shader lacks gives location -1, and nothing is set.
    /// </summary>
    private static void SetVec3(Shader shader, string name, Vector3 v) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &v, ShaderUniformDataType.Vec3);

    private static void SetLight(Shader shader, DrawListFile.Light light)
    {
        void F(string name, float v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &v, ShaderUniformDataType.Float);
        SetVec3(shader, "eye", light.Eye);
        SetVec3(shader, "sunDir", light.SunDirection);
        SetVec3(shader, "sunCol", light.SunColor);
        SetVec3(shader, "sky", light.Sky);
        SetVec3(shader, "ground", light.Ground);
        SetVec3(shader, "fogCol", light.FogColor);
        F("fogDensity", light.FogDensity);
        // Zero skips the highlight in lit(), so corner lighting has none even when the recorded
        // light carries a specular value.
        F("shine", light.Path == LightingPath.Pixel ? light.Specular : 0f);
    }
}
