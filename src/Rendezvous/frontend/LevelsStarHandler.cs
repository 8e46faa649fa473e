/*
 * Each time it is enabled, reads the star count stored for its parent object's name and hides the
 * star children beyond that count.
 */
using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>The stars of one level button: its first three children, hidden down to the stored count.</summary>
public sealed class LevelsStarHandler : Component
{
    public const string KeyPrefix = "StarsOfLevel";

    protected override void OnEnable()
    {
        var parent = GameObject.Parent;
        if (parent is null || GameObject.ChildCount < 3) return;
        // A parent named "4" reads "StarsOfLevel4", so renaming the parent object loses its stars.
        int stars = Store.GetInt(KeyPrefix + parent.Name);
        // A count of 3, or one outside 0 to 2, matches no case and hides nothing.
        switch (stars)
        {
            case 2:
                GameObject.GetChild(2).SetActive(false);
                break;
            case 1:
                GameObject.GetChild(1).SetActive(false);
                GameObject.GetChild(2).SetActive(false);
                break;
            case 0:
                GameObject.GetChild(0).SetActive(false);
                GameObject.GetChild(1).SetActive(false);
                GameObject.GetChild(2).SetActive(false);
                break;
        }
    }
}
