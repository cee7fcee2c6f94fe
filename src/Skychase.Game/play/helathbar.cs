using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Game.Play;

/// <summary>
/// A bar that fills itself by 0.01 every rendered frame, frozen game or not, shown as its object's
/// vertical scale; when it is full it opens the next level once (levels 0 to 13).
/// </summary>
public sealed partial class helathbar : Component
{
    public static helathbar? instance;

    [ValueRange(0, 1)] public float totalhp;
    [ValueRange(0, 1)] public float currhp;
    private bool ads;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        ads = false;
        currhp = totalhp;
    }

    protected override void OnFrame() => Damage();

    private void Damage()
    {
        currhp += 0.01f;
        Transform.LocalScale = new Vector3(1f, currhp, 1f);
        if (currhp < 1f) return;
        Transform.LocalScale = Vector3.One;
        if (ads) return;
        UnlockLevel();
        ads = true;
    }

    private void UnlockLevel()
    {
        var prefs = Engine.GetSystem<Preferences>();
        UnlockLevelRule.Raise(prefs, prefs.GetInt("Level"), 13);
    }

    /// <summary>Empties the bar to its start; it fills again without a second unlock.</summary>
    public void reset()
    {
        currhp = totalhp;
        Transform.LocalScale = new Vector3(1f, currhp, 1f);
    }
}
