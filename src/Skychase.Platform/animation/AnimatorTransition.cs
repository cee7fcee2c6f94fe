using Skychase.Platform.Core;

namespace Skychase.Platform.Animation;

/// <summary>
/// What a transition waits for: a Bool parameter having <see cref="value"/>, or a Trigger having
/// been set (its <see cref="value"/> is not read).
/// </summary>
[Serializable]
public sealed partial class AnimatorCondition
{
    public string parameter = "";
    public bool value = true;
}

/// <summary>
/// A move from one state (or from any, <c>"*"</c>) to another, taken as soon as all its conditions
/// hold and, when <see cref="exitTime"/> is above 0, the state has played that many seconds. The
/// triggers it waited for are used up when it is taken.
/// </summary>
[Serializable]
public sealed partial class AnimatorTransition
{
    public const string AnyState = "*";

    public string from = AnyState;
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    [ValueRange(0, 3600)] public float exitTime;
}
