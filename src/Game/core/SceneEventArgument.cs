/// <summary>The constant argument a scene event listener passes, if any.</summary>
public enum SceneEventArgument
{
    None = 0,
    Float = 1,
    Int = 2,
    Bool = 3,
    String = 4,
    Object = 5,
}
