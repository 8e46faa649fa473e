namespace Rendezvous.Platform;

/// <summary>How a surface looks: a main colour and an optional glow. Shared between renderers unless copied.</summary>
public sealed class Material
{
    public Material(string name, Color color, float glow = 0f)
    {
        Name = name;
        Color = color;
        Glow = glow;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    /// <summary>0 is lit normally; 1 shines at full colour whatever the light.</summary>
    public float Glow { get; set; }
    /// <summary>Pulses the glow over time, for goal markers.</summary>
    public bool Pulse { get; set; }

    public Material Copy() => new(Name + " (copy)", Color, Glow) { Pulse = Pulse };
    public override string ToString() => Name;
}

public enum PrimitiveMesh
{
    /// <summary>1 x 1 x 1, centred on the origin.</summary>
    Box,
    /// <summary>Diameter 1, centred on the origin.</summary>
    Sphere,
    /// <summary>Diameter 1, height 1, centred on the origin, axis along Y.</summary>
    Cylinder,
    /// <summary>Diameter 1, height 2 including the caps, centred on the origin, axis along Y.</summary>
    Capsule,
    /// <summary>1 x 1 on the XZ plane, facing up.</summary>
    Plane,
    /// <summary>Base diameter 1 at y = -0.5, tip at y = +0.5.</summary>
    Cone,
}

/// <summary>Draws a primitive mesh with a material; the object's scale sizes it.</summary>
public sealed class MeshRenderer : Component
{
    private Material _shared = DefaultMaterial;
    private Material? _own;

    public static readonly Material DefaultMaterial = new("Default", new Color(0.8f, 0.8f, 0.8f));

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>A mesh of the game's own, drawn instead of <see cref="Mesh"/> when set.</summary>
    public MeshShape? Shape { get; set; }

    /// <summary>The material shared with other renderers. Setting it drops this renderer's own copy.</summary>
    public Material SharedMaterial
    {
        get => _own ?? _shared;
        set { _shared = value; _own = null; }
    }

    /// <summary>This renderer's own copy of its material, made on first use, so changes stay here.</summary>
    public Material Material
    {
        get => _own ??= _shared.Copy();
        set => _own = value;
    }

    public bool CastsShadow { get; set; } = true;

    /// <summary>How much of the renderer is drawn, 1 whole, 0 not at all: a piece in a camera's way fades.</summary>
    public float Fade { get; set; } = 1f;

    internal override bool WantsUpdate => false;
}
