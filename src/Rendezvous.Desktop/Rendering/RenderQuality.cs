using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// What each quality level draws. Under software rendering the pixels are the cost, so the
/// levels differ first in where the light is worked out (per corner, or per pixel with the sun's
/// shine) and in multisampling, then in the lamps and in how far one sees. Medium, lit per corner
/// with every lamp, holds 60 frames a second on a software renderer at 1280x720.
/// </summary>
public readonly record struct RenderQuality(LightingPath Lighting, float DrawDistance, int Lamps, bool Multisampling, MeshDetail Detail, bool Smoothing = false)
{
    // High smooths its edges with a pass over the finished picture rather than four samples a
    // pixel: on a software renderer those doubled the frame.
    public static RenderQuality For(int level) => level switch
    {
        <= Quality.Low => new(LightingPath.Corner, DrawDistance: 80f, Lamps: 0, Multisampling: false, MeshDetail.Coarse),
        Quality.Medium => new(LightingPath.Corner, DrawDistance: 160f, Lamps: LitShader.MaxPointLights, Multisampling: false, MeshDetail.Coarse),
        _ => new(LightingPath.Pixel, DrawDistance: 320f, Lamps: LitShader.MaxPointLights, Multisampling: false, MeshDetail.Fine, Smoothing: true),
    };
}

/// <summary>How finely meshes are made: rings and slices of a sphere, slices of a cylinder or cone, squares a side of a plane.</summary>
public readonly record struct MeshDetail(int Rings, int Slices, int PlaneSquares = 8)
{
    public static MeshDetail Fine => new(16, 24);
    public static MeshDetail Coarse => new(8, 12);
    /// <summary>For what stands small on screen, at every quality.</summary>
    public static MeshDetail Far => new(4, 7, 1);
}
