using Fletchline.Engine;

/// <summary>
/// The registry of authored tween templates by group. This is the play entry the effect modules
/// call; the templates themselves and their builder are not part of the game yet, so a play
/// request is logged once and animates nothing.
/// </summary>
public sealed class TweenController : Singleton<TweenController>
{
    public void PlayTween(TweenTemplateType templateTypeToPlay, List<TweenPlayInstruction?> componentsOrdered)
    {
        Log.Once("tween-templates-missing", LogLevel.Debug, "TweenController: no tween templates are registered; tween groups play nothing");
    }
}
