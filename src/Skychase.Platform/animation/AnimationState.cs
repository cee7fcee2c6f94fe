using Skychase.Platform.Core;

namespace Skychase.Platform.Animation;

/// <summary>A state of an animator: the tracks it plays, how long it lasts and whether it starts over.</summary>
[Serializable]
public sealed partial class AnimationState
{
    public string name = "";
    public List<AnimationTrack> tracks = new();
    /// <summary>Starts over at the end; otherwise it holds its last pose.</summary>
    public bool loop;
    /// <summary>Seconds in one pass; 0 takes the time of the last key of any track.</summary>
    [ValueRange(0, 3600)] public float length;
}
