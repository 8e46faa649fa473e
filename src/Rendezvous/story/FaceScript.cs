using Rendezvous.Platform;
using Rendezvous.Scenes;

namespace Rendezvous.Story;

/// <summary>
/// A figure's face: it blinks every few seconds, smiles or rests as its mood says, and moves its
/// mouth while it talks. Each look is one mesh made the first time it is shown. Seen from further
/// than <see cref="HideBeyond"/>, the face is a few pixels and is not drawn at all.
/// </summary>
public sealed class FaceScript : Component
{
    public const float BlinkSeconds = 0.13f;

    public MeshRenderer Renderer = null!;
    public FaceStyle Style;
    /// <summary>What the face is measured from for <see cref="HideBeyond"/>.</summary>
    public GameObject? Head;
    /// <summary>The mouth between words: at rest, smiling or sad.</summary>
    public Mouth Mood = Mouth.Rest;
    /// <summary>Opens and closes the mouth as if speaking.</summary>
    public bool Talking;
    public float HideBeyond = 16f;
    /// <summary>While this says so, the eyes stay shut.</summary>
    public Func<bool>? Asleep;

    private readonly MeshShape?[] _looks = new MeshShape?[2 * 4];
    private System.Random? _random;
    private float _untilBlink = -1, _blinkLeft, _untilWord;
    private bool _open;

    public Eyes ShownEyes { get; private set; }
    public Mouth ShownMouth { get; private set; }

    /// <summary>Makes the face another person's, keeping what it shows.</summary>
    public void Restyle(FaceStyle style)
    {
        Style = style;
        Array.Clear(_looks);
        Show(ShownEyes, ShownMouth);
    }

    /// <summary>Puts on one look at once.</summary>
    public void Show(Eyes eyes, Mouth mouth)
    {
        ShownEyes = eyes;
        ShownMouth = mouth;
        int i = (int)eyes * 4 + (int)mouth;
        Renderer.Shape = _looks[i] ??= FaceMaker.Build(Style, eyes, mouth);
    }

    protected override void Update()
    {
        // Its own generator, so faces never move the rolls the levels draw.
        _random ??= new System.Random(Style.Seed * 7919 + GameObject.Name.Length);
        if (_untilBlink < 0) _untilBlink = NextBlink();
        float dt = Time.DeltaTime;

        if (Head is not null && App.Cameras.Current is { } camera)
        {
            bool near = System.Numerics.Vector3.DistanceSquared(camera.GameObject.Position, Head.Position) < HideBeyond * HideBeyond;
            Renderer.Enabled = near;
            if (!near) return;
        }

        if (_blinkLeft > 0)
        {
            _blinkLeft -= dt;
            if (_blinkLeft <= 0) _untilBlink = NextBlink();
        }
        else if ((_untilBlink -= dt) <= 0) _blinkLeft = BlinkSeconds;

        if (Talking)
        {
            if ((_untilWord -= dt) <= 0)
            {
                _open = !_open;
                _untilWord = 0.1f + 0.12f * (float)_random.NextDouble();
            }
        }
        else _open = false;

        var eyes = _blinkLeft > 0 || Asleep?.Invoke() == true ? Eyes.Shut : Eyes.Open;
        var mouth = _open ? Mouth.Open : Mood;
        if (eyes != ShownEyes || mouth != ShownMouth) Show(eyes, mouth);
    }

    private float NextBlink() => 2f + 3f * (float)_random!.NextDouble();
}
