using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// What each quality level draws. Under software rendering the pixels are the cost, so the
/// levels differ first in where the light is worked out (per corner, or per pixel with the sun's
/// shine) and in multisampling, then in the lamps and in how far one sees. Medium, lit per corner
/// with every lamp, holds 60 frames a second on a software renderer at 1280x720.
/// </summary>
public readonly record struct RenderQuality(LightingPath Lighting, float DrawDistance, int Lamps, bool Multisampling, MeshDetail Detail)
{
    public static RenderQuality For(int level) => level switch
    {
        <= Quality.Low => new(LightingPath.Corner, DrawDistance: 80f, Lamps: 0, Multisampling: false, MeshDetail.Coarse),
        Quality.Medium => new(LightingPath.Corner, DrawDistance: 160f, Lamps: LitShader.MaxPointLights, Multisampling: false, MeshDetail.Coarse),
        _ => new(LightingPath.Pixel, DrawDistance: float.PositiveInfinity, Lamps: LitShader.MaxPointLights, Multisampling: true, MeshDetail.Fine),
    };
}

/// <summary>How finely round meshes are made: rings and slices of a sphere, slices of a cylinder or cone.</summary>
public readonly record struct MeshDetail(int Rings, int Slices)
{
    public static MeshDetail Fine => new(16, 24);
    public static MeshDetail Coarse => new(8, 12);
}
