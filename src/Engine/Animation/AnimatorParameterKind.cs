namespace Fletchline.Engine;

/// <summary>The type of an animator parameter; set by the first write under a name.</summary>
public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,
    Trigger,
}
