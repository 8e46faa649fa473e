using System.Numerics;
using Raylib_cs;
using Rendezvous.Platform;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>
/// One frame written down as it is drawn, for a benchmark that does the same work with raylib
/// alone: every mesh call with its mesh, matrix, colour, glow and light, the shadows' corners, the
/// sky, the lights each shader was given, and the picture the world went into. Asked for one frame
/// at a time; a frame not asked for only pays a test of a flag per draw.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    public enum StepKind { Mesh, Shadows, Sky }

    /// <summary>
    /// One thing the world pass drew, in order; a mesh step says which mesh and how it was lit (no
    /// light: flat), and per pixel which of the lamps set it was lit by (bits; -1: all).
    /// </summary>
    public readonly record struct DrawnStep(StepKind Kind, Mesh Mesh, Matrix4x4 Model, RColor Color, float Glow, LightingPath? Light, int Lamps = -1);

    /// <summary>What a lighting shader was set to for the frame, in raylib's space.</summary>
    public sealed record DrawnLight(LightingPath Path, LitShader.Settings Settings);

    /// <summary>The sky pass's view and colours, in the game's space.</summary>
    public readonly record struct DrawnSky(Vector3 Forward, Vector3 UpSpan, Vector3 RightSpan, Vector3 Horizon, Vector3 Zenith, Vector3 ToSun, Vector3 SunColor);

    /// <summary>The picture the world was drawn into: its size, whether it was off the window, whether smoothed on the way.</summary>
    public readonly record struct DrawnPicture(int Width, int Height, bool OffWindow, bool Smoothed, RColor Clear, float Near, float Far);

    /// <summary>The last recorded frame, once <see cref="RecordNextFrame"/> was asked and a frame was drawn.</summary>
    public sealed class FrameRecord
    {
        public List<DrawnStep> Steps { get; } = new();
        public List<DrawnLight> Lights { get; } = new();
        /// <summary>The shadows' triangles: three corners each, with the darkness at each.</summary>
        public List<(Vector3 At, byte Alpha)> ShadowCorners { get; } = new();
        public DrawnSky Sky { get; set; }
        public DrawnPicture Picture { get; set; }
        public Camera3D Camera { get; set; }
        /// <summary>What culling and the size test left out, each part as it would be drawn at the quality's detail.</summary>
        public List<DrawnStep> LeftOut { get; } = new();
        /// <summary>World labels, written down as the interface's text is.</summary>
        public UiPaint Labels { get; } = new();
    }

    private bool _recordAsked, _recording;
    private FrameRecord? _record;

    /// <summary>Writes the next frame drawn to the window down in <see cref="LastRecord"/>.</summary>
    public void RecordNextFrame() => _recordAsked = true;

    public FrameRecord? LastRecord => _record;

    private void BeginRecord()
    {
        _recording = _recordAsked;
        _recordAsked = false;
        if (!_recording) return;
        _record = new FrameRecord();
    }

    private void NoteMesh(LitShader? lit, Mesh mesh, Matrix4x4 model, float glow) =>
        _record!.Steps.Add(new DrawnStep(StepKind.Mesh, mesh, model, _material.Maps[(int)MaterialMapIndex.Albedo].Color, glow, lit?.Path,
            lit is { Path: LightingPath.Pixel } ? lit.ShownLamps : -1));

    private void NoteStep(StepKind kind) => _record!.Steps.Add(new DrawnStep(kind, default, default, default, 0, null));

    private void NoteLights()
    {
        for (int i = 0; i < _paths.Length; i++)
            if (_paths[i] is { } shader && (shader == _lit || shader == _litSmall))
                _record!.Lights.Add(new DrawnLight((LightingPath)i, shader.Current));
    }

    private void NoteLeftOut()
    {
        var drawn = new bool[_renderers.Count];
        for (int v = 0; v < _solidCount; v++) drawn[_solid[v].Index] = true;
        for (int v = 0; v < _clearCount; v++) drawn[_clear[v].Index] = true;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            var color = renderer.SharedMaterial.Color;
            color = color.WithAlpha(color.A * renderer.Fade);
            if (drawn[i] || color.A <= 0.001f) continue;
            ref readonly var localToWorld = ref renderer.GameObject.WorldMatrix;
            var c = Colors.ToRaylib(color);
            if (renderer.Shape is { } shape)
            {
                _record!.LeftOut.Add(new DrawnStep(StepKind.Mesh, _shapes.MeshFor(shape), RenderSpace.Model(Matrix4x4.Identity, localToWorld), c, renderer.SharedMaterial.Glow, null));
                continue;
            }
            foreach (var part in _parts[(int)renderer.Mesh])
                _record!.LeftOut.Add(new DrawnStep(StepKind.Mesh, part.Mesh, RenderSpace.Model(part.Offset, localToWorld), c, renderer.SharedMaterial.Glow, null));
        }
    }
}
