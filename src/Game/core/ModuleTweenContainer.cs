/// <summary>One slot of a tween group: the instruction for the template at the same position.</summary>
public sealed class ModuleTweenContainer
{
    /// <summary>Label of the target kind the matching template expects; only an authoring aid.</summary>
    public string compType = "EMPTY";
    public TweenPlayInstruction? inst;

    public ModuleTweenContainer()
    {
    }

    public ModuleTweenContainer(TweenTemplate.TargetType kind) => SetCompType(kind);

    public void SetCompType(TweenTemplate.TargetType kind) => compType = kind.ToString();
}
