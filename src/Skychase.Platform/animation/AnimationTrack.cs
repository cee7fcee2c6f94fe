using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Animation;

public enum AnimatedProperty { Position, Rotation, Scale, Active }

/// <summary>
/// One key of a track: at <see cref="time"/> seconds into the state, a vector (local position,
/// local Euler angles in degrees, or local scale) or, for an Active track, the active flag.
/// </summary>
[Serializable]
public sealed partial class AnimationKeyframe
{
    [ValueRange(0, 3600)] public float time;
    [ValueRange(-100000, 100000)] public Vector3 value;
    public bool active;
}

/// <summary>
/// Animates one property of one object: the animator's own (<c>"."</c>) or a descendant by its path
/// of child names. Vectors are blended linearly between keys (Euler angles too, so a key at 0 and
/// one at 360 make a full turn); the active flag switches at each key.
/// </summary>
[Serializable]
public sealed partial class AnimationTrack
{
    public string target = ".";
    public AnimatedProperty property;
    public List<AnimationKeyframe> keyframes = new();
}
