using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Play;

/// <summary>
/// Stores the stars a win earned. The game manager calls it while it writes the unlock, in the same
/// store transaction, so a kill can never leave a won level without its stars. It keeps the level's
/// full time from the start, because the manager counts its own copy down.
/// </summary>
public sealed class LevelStarsRecorder : Component
{
    public GameManager Manager = null!;
    private float _limit;
    private int _level;
    private bool _recorded;

    protected override void Start()
    {
        _level = Preferences.Instance.Level;
        var times = Manager.LevelTime;
        _limit = _level >= 1 && _level <= times.Length ? times[_level - 1] : 0;
    }

    // Only for a win that did not come through the manager's LevelComplete.
    protected override void Update()
    {
        if (GameManager.isLevelCompleted) RecordWin();
    }

    public void RecordWin()
    {
        if (_recorded || _limit <= 0) return;
        _recorded = true;
        float left = Math.Max(0, Manager.LevelTime[_level - 1]);
        int earned = LevelStars.ForTimeLeft(left, _limit);
        int stored = LevelStars.Record(Store, _level, earned);
        Log.Info($"level {_level} won with {left:0} of {_limit:0} s left: {earned} stars ({stored} kept)");
    }
}
