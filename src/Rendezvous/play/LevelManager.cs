using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Play;

/// <summary>Creates the current level's object template as a child of itself when the level starts.</summary>
public sealed class LevelManager : Component
{
    public ObjectTemplate[] Levels = Array.Empty<ObjectTemplate>();
    public bool isTesting;
    public int TestLevel;
    private GameObject? temp;

    /// <summary>The object made from the level's template, once the level has started.</summary>
    public GameObject? Created => temp;

    protected override void Start()
    {
        if (isTesting)
        {
            Preferences.Instance.Level = TestLevel;
            if (TestLevel >= 1 && TestLevel <= Levels.Length) Create(Levels[TestLevel - 1]);
            else Log.Warning($"test level {TestLevel} is not one of the {Levels.Length} levels; no level is shown");
            return;
        }

        int level = Preferences.Instance.Level;
        for (int i = 0; i < Levels.Length; i++)
            if (level == i + 1) Create(Levels[i]);
        if (level < 1 || level > Levels.Length)
            Log.Warning($"stored level {level} is not one of the {Levels.Length} levels; no level is shown");
    }

    private void Create(ObjectTemplate template)
    {
        // The copy stands where the template puts it, not at this object's position.
        temp = GameObject.Scene.Instantiate(template);
        temp.SetParent(GameObject, keepWorldPlacement: true);
    }
}
