using Rendezvous.Platform;

namespace Rendezvous.Story;

/// <summary>Starts one of five dances, chosen at random; the animator keeps dancing it.</summary>
public sealed class DanceRandomScript : Component
{
    public static readonly string[] Dances = ["Dance1", "Dance2", "Dance3", "Dance4", "Dance5"];

    public Animator anim = null!;

    protected override void Start() => anim.SetBool(Dances[Random.Range(0, Dances.Length)], true);
}
