namespace Skychase.Platform.Animation;

public enum AnimatorParameterKind { Bool, Trigger }

/// <summary>A named input of an animator's state machine, declared in scene data.</summary>
[Serializable]
public sealed partial class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterKind kind;
    /// <summary>The starting value of a Bool; a Trigger always starts unset.</summary>
    public bool @default;
}
