/// <summary>The scene's arrow-tag manager; it carries no data of its own and is only reachable as a singleton.</summary>
public sealed class BulletTagsController : Singleton<BulletTagsController>
{
}
